#!/usr/bin/env bash
# Renders the home screen and each pop-up at three window shapes and puts them on one PNG:
#   bash tools/contact-sheet.sh [out.png]      (needs xvfb-run and ImageMagick; builds first)
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-screens.png}
sizes=("540x960" "1280x720" "1920x1080")
screens=(home SettingPanel ProfitPanel OfflinePanel BaitTips GoldHookPanel TaskPanel DailyTaskPanel CollectPanel BossGuidePanel CommentPanel SettlePanel)
dotnet build src/Desktop -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
dll=src/Desktop/bin/Release/net10.0/TidalCatch.dll
work=$(mktemp -d)
export ALSA_CONFIG_PATH="${ALSA_CONFIG_PATH:-$work/alsa.conf}"
[ -s "$ALSA_CONFIG_PATH" ] || printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$ALSA_CONFIG_PATH"
shoot() {
  local size=$1 screen=$2 w=${1%x*} h=${1#*x}
  local data="$work/$screen-$size"
  mkdir -p "$data"
  printf '{"x":0,"y":0,"width":%s,"height":%s,"fullscreen":false}' "$w" "$h" > "$data/window.json"
  local open=(); [ "$screen" != home ] && open=(--open "$screen")
  xvfb-run -a -s "-screen 0 2000x1200x24" dotnet "$dll" --data-dir "$data" --seed 1 "${open[@]}" \
    --screenshot "$work/$screen-$size.png" >/dev/null 2>&1
}
# A few at a time: each is a whole game with its own virtual display.
n=0
for size in "${sizes[@]}"; do
  for screen in "${screens[@]}"; do
    shoot "$size" "$screen" &
    n=$((n + 1)); [ $((n % 4)) -eq 0 ] && wait
  done
done
wait
tiles=()
for screen in "${screens[@]}"; do
  for size in "${sizes[@]}"; do tiles+=("$work/$screen-$size.png"); done
done
montage "${tiles[@]}" -tile 3x -geometry 600x600+8+8 -background '#20242c' -title "Tidal Catch screens: 540x960, 1280x720, 1920x1080" "$out" \
  && echo "wrote $out"
rm -rf "$work"
