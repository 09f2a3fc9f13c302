#!/usr/bin/env bash
# Renders the home screen, a cast and each pop-up at five window shapes and puts each shape's
# screens on one PNG:
#   bash tools/contact-sheet.sh [out-dir] [keep-dir]
# writes out-dir/sheet-WxH.png for each shape (default out-dir: screens); with keep-dir the
# single screenshots stay there as SCREEN-WxH.png. Needs xvfb-run and ImageMagick; builds first.
# Needs sqlite3 too (a player past the first guide is set up in the settings file).
# SIZES="540x960 1280x720" and SCREENS="home PrizePanel" narrow the run.
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-screens}
keep=${2:-}
read -r -a sizes <<< "${SIZES:-540x960 420x1000 1280x720 1920x1080 2560x1080}"
read -r -a screens <<< "${SCREENS:-home guide cast SettingPanel ProfitPanel OfflinePanel BaitTips GoldHookPanel TaskPanel DailyTaskPanel CollectPanel BossGuidePanel CommentPanel SettlePanel LevelUpPanel PrizePanel PrizeWallPanel RaffleDrawPanel ScratchPanel BonusPanel BottlePanel Redeem6Panel Redeem5Panel RedeemPanel ExchangePanel OddsPanel}"
dotnet build src/Desktop -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
dll=src/Desktop/bin/Release/net10.0/TidalCatch.dll
work=$(mktemp -d)
mkdir -p "$out"
[ -n "$keep" ] && mkdir -p "$keep"
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$work/alsa.conf}"
[ -s "$ALSA_CONFIG_PATH" ] || printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$ALSA_CONFIG_PATH"
shoot() {
  local size=$1 screen=$2 w=${1%x*} h=${1#*x}
  local data="$work/$screen-$size"
  mkdir -p "$data"
  printf '{"x":0,"y":0,"width":%s,"height":%s,"fullscreen":false}' "$w" "$h" > "$data/window.json"
  # "guide" is a first start (the first guide's hand); every other screen is a player past it.
  [ "$screen" != guide ] && sqlite3 "$data/settings.db" \
    "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY) STRICT, WITHOUT ROWID;
     INSERT INTO kv VALUES ('HOME_PANEL_GUIDE_INDEX', 0, 5), ('ICON_OPEN_1', 0, 1), ('ICON_OPEN_2', 0, 1);"
  local args=(--frames 240)
  case $screen in
    home|guide) ;;
    cast) args=(--autoplay --frames 420) ;;
    *) args=(--open "$screen" --frames 240) ;;
  esac
  xvfb-run -a -s "-screen 0 2600x1200x24" dotnet "$dll" --data-dir "$data" --seed 1 "${args[@]}" \
    --screenshot "$work/$screen-$size.png" >/dev/null 2>&1
  [ -s "$work/$screen-$size.png" ] || convert -size "${w}x${h}" xc:'#402020' "$work/$screen-$size.png"
}
# A few at a time: each is a whole game with its own virtual display.
n=0
for size in "${sizes[@]}"; do
  for screen in "${screens[@]}"; do
    shoot "$size" "$screen" &
    n=$((n + 1)); [ $((n % ${JOBS:-4})) -eq 0 ] && wait
  done
done
wait
for size in "${sizes[@]}"; do
  tiles=()
  for screen in "${screens[@]}"; do tiles+=(-label "$screen" "$work/$screen-$size.png"); done
  # 250 colours keep a sheet under a megabyte and still readable.
  montage "${tiles[@]}" -tile 6x -geometry 340x340+6+6 -pointsize 16 -fill '#e0e4ec' -background '#20242c' \
    -title "Tidal Catch screens at $size" "$work/sheet.png" \
    && convert "$work/sheet.png" -colors 250 "PNG8:$out/sheet-$size.png" && echo "wrote $out/sheet-$size.png"
  [ -n "$keep" ] && for screen in "${screens[@]}"; do cp "$work/$screen-$size.png" "$keep/"; done
done
rm -rf "$work"
