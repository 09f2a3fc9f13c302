#!/usr/bin/env bash
# First frame of the real program (Release) with the game's own server and without it, runs taking
# turns: "local" starts with no settings (the server starts inside), "remote" has serverBaseUrl set
# to a closed loopback port (nothing is started). Prints each run's "first frame" and "home screen
# ready" times from the program's log, then the medians. Needs xvfb-run.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-5}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$here/src/Desktop/Desktop.csproj" -v q -nologo >/dev/null
program="$here/src/Desktop/bin/Release/net10.0/TidalCatch.dll"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf"
for i in $(seq "$runs"); do
  for kind in local remote; do
    dir="$work/$kind-$i"
    # A run that never drew a frame (its virtual display taken by another program at the same
    # moment, on a shared machine) is run again; its first lines go to standard error.
    for try in 1 2 3; do
      rm -rf "$dir" && mkdir -p "$dir"
      [[ $kind == remote ]] && echo '{ "serverBaseUrl": "http://127.0.0.1:9/" }' > "$dir/config.json"
      xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$program" --data-dir "$dir" --log --frames 600 > "$dir/out.txt" 2>&1 || true
      grep -q 'first frame' "$dir/out.txt" && break
      echo "run $kind $i drew no frame: $(grep -v '^\s*$' "$dir/out.txt" | head -c 300)" >&2
    done
    first=$(grep -o 'first frame[a-z ]* at [0-9]*' "$dir/out.txt" | grep -o '[0-9]*$' || echo -)
    ready=$(grep -o 'home screen ready at [0-9]*' "$dir/out.txt" | grep -o '[0-9]*$' || echo -)
    echo "$kind $first $ready" | tee -a "$work/all.txt"
  done
done
median() { grep -v '^-$' | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
for kind in local remote; do
  first=$(awk -v k="$kind" '$1 == k { print $2 }' "$work/all.txt" | median)
  ready=$(awk -v k="$kind" '$1 == k { print $3 }' "$work/all.txt" | median)
  echo "$kind: first frame median $first ms, home screen ready median $ready ms ($runs runs)"
done
