#!/usr/bin/env bash
# Starts the real program under a virtual display, has it write a screenshot and checks the PNG:
# the window's size and not blank, and that a start without --log printed nothing. With "click" as the first argument it also clicks the settings
# button of the home screen with xdotool and checks that the settings pop-up came up. With "server"
# it starts twice on a fresh data folder with no settings: the game's own server must come up, the
# cash-out pill must show on the home screen, and both runs must keep one and the same account; a
# third run must quit cleanly on SIGTERM.
# Needs: xvfb-run (xvfb, xauth), imagemagick, and xdotool for the click mode.
set -euo pipefail

here="$(cd "$(dirname "$0")/.." && pwd)"
mode="${1:-shot}"
work="$(mktemp -d)"
trap '[[ -n "${SMOKE_KEEP:-}" ]] && cp "$work"/*.png "$SMOKE_KEEP"/ 2>/dev/null; rm -rf "$work"' EXIT

fail() { echo "window smoke: FAIL: $*" >&2; exit 1; }

for tool in xvfb-run identify convert; do
  command -v "$tool" >/dev/null || fail "$tool is not installed"
done

program="$here/src/Desktop/bin/Debug/net10.0/TidalCatch.dll"
if [[ ! -f "$program" || "${SMOKE_BUILD:-1}" == 1 ]]; then
  dotnet build "$here/src/Desktop/Desktop.csproj" -v q -nologo >/dev/null || fail "build failed"
fi

# A null ALSA device, so sound initialises on a machine without a sound card.
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"

shot="$work/shot.png"
if [[ "$mode" == shot ]]; then
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$program" --data-dir "$work/data" --screenshot "$shot" --frames 30 \
    >"$work/out.txt" 2>&1 || { cat "$work/out.txt" >&2; fail "the program exited with an error"; }
elif [[ "$mode" == click ]]; then
  command -v xdotool >/dev/null || fail "xdotool is not installed"
  # The settings gear sits at the top-right of the home screen: about (502, 40) in a 540x960 window.
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    dotnet "$1" --data-dir "$2/data" --screenshot "$3" --frames 600 --log >"$2/out.txt" 2>&1 &
    pid=$!
    for i in $(seq 100); do
      win=$(xdotool search --name "Tidal Catch" 2>/dev/null | head -n1 || true)
      [[ -n "$win" ]] && break
      sleep 0.1
    done
    [[ -n "$win" ]] || { kill $pid; exit 3; }
    sleep 6 # pictures are drawn, then the loading bar runs for at least two seconds
    xdotool mousemove --window "$win" 502 40
    sleep 0.1
    xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
    wait $pid
  ' _ "$program" "$work" "$shot" || { cat "$work/out.txt" >&2; fail "the click run failed"; }
elif [[ "$mode" == server ]]; then
  command -v python3 >/dev/null || fail "python3 is not installed"
  one() { # $1: query, $2: database file
    python3 -c 'import sqlite3, sys; rows = sqlite3.connect(sys.argv[2]).execute(sys.argv[1]).fetchall(); print(",".join(str(r[0]) for r in rows))' "$1" "$2"
  }
  accounts=()
  for run in 1 2; do
    timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
      dotnet "$program" --data-dir "$work/data" --screenshot "$work/server$run.png" --frames 300 \
      >"$work/out.txt" 2>&1 || { cat "$work/out.txt" >&2; fail "run $run exited with an error"; }
    [[ -f "$work/data/server.db" ]] || fail "run $run left no server.db in the data folder"
    stored="$(one "select value from kv where key = 'USER_ACCOUNT'" "$work/data/settings.db")"
    served="$(one "select account from accounts" "$work/data/server.db")"
    [[ -n "$stored" && "$stored" == "$served" ]] || fail "run $run: settings.db holds account '$stored', server.db '$served'"
    # The cash-out pill: a green button under the dollar balance; its left end, beside the text, at about (365, 69).
    green="$(convert "$work/server$run.png" -crop 8x8+361+65 -resize 1x1 -format '%[fx:int(255*g)-int(255*r)],%[fx:int(255*g)-int(255*b)]' info:)"
    awk -F, -v g="$green" 'BEGIN { split(g, d, ","); exit !(d[1] > 60 && d[2] > 60) }' || fail "run $run: no cash-out pill on the home screen ($green)"
    accounts+=("$stored")
  done
  [[ "${accounts[0]}" == "${accounts[1]}" ]] || fail "the second start changed the account: ${accounts[*]}"
  # A third start is sent SIGTERM once it is up: it must quit as closing the window does (exit 0,
  # both databases closed, so no write-ahead log is left) instead of only stopping its server.
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    dotnet "$1" --data-dir "$2/data" --frames 100000 >"$2/out.txt" 2>&1 &
    pid=$!
    sleep 8
    kill -TERM $pid
    for i in $(seq 150); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
    kill -0 $pid 2>/dev/null && { kill -9 $pid; exit 4; }
    wait $pid
  ' _ "$program" "$work" || { rc=$?; cat "$work/out.txt" >&2; fail "SIGTERM did not end the game cleanly (exit $rc)"; }
  [[ ! -e "$work/data/server.db-wal" && ! -e "$work/data/settings.db-wal" ]] || fail "SIGTERM left a database open"
  cp "$work/server2.png" "$shot"
else
  fail "unknown mode '$mode' (shot, click or server)"
fi

[[ -f "$shot" ]] || fail "no screenshot was written"
size="$(identify -format '%wx%h' "$shot")"
[[ "$size" == 540x960 ]] || fail "screenshot is $size, expected 540x960"
spread="$(convert "$shot" -format '%[fx:standard_deviation]' info:)"
awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }' || fail "screenshot looks blank (standard deviation $spread)"
if [[ "$mode" == shot ]]; then
  [[ ! -s "$work/out.txt" ]] || { cat "$work/out.txt" >&2; fail "a start without --log printed something"; }
  # And with no sound device at all (ALSA pointed at a card that is not there, as on a machine
  # without one): ALSA's own complaints are silenced, and the notice of it goes to the log only.
  printf 'pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n' > "$work/nocard.conf"
  ALSA_CONFIG_PATH="$work/nocard.conf" timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$program" --data-dir "$work/data" --frames 30 >"$work/silent.txt" 2>&1 || { cat "$work/silent.txt" >&2; fail "the start without a sound device failed"; }
  [[ ! -s "$work/silent.txt" ]] || { cat "$work/silent.txt" >&2; fail "a start without a sound device printed something without --log"; }
elif [[ "$mode" == click ]]; then
  # This run logs (--log), so the notice of a missing sound device would be in its output.
  grep -q "no sound device" "$work/out.txt" && fail "sound did not initialise on the null device"
fi

if [[ "$mode" == click ]]; then
  # Compare against a run without the click: the pop-up and its veil change most of the middle of the screen.
  timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$program" --data-dir "$work/data2" --screenshot "$work/plain.png" --frames 600 >/dev/null 2>&1 \
    || fail "the reference run failed"
  diff="$(compare -metric AE -fuzz 10% -crop 300x300+120+330 "$shot" "$work/plain.png" null: 2>&1 || true)"
  awk -v d="${diff%% *}" 'BEGIN { exit !(d > 30000) }' || fail "the click did not open the settings pop-up (differing pixels: $diff)"
fi

echo "window smoke: ok ($mode, $size, standard deviation $spread)"
