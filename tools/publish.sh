#!/usr/bin/env bash
# Builds the game for players: a self-contained folder per platform under dist/ (no .NET needed on
# the player's machine, only that platform's native libraries), and for Linux also a desktop
# entry, the icon and a tar.gz of the folder.
#   tools/publish.sh                  # linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64        # one platform
#   READY_TO_RUN=0 tools/publish.sh   # without ahead-of-time compiled code (smaller, slower start)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
r2r="${READY_TO_RUN:-1}"
[ "$r2r" = 1 ] && r2r=true || r2r=false
dist="$PWD/dist"
mkdir -p "$dist"

for rid in "${rids[@]}"; do
  out="$dist/TidalCatch-$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out (ReadyToRun $r2r)"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun="$r2r" -p:DebugType=none -o "$out" -v q -nologo

  if [[ "$rid" == linux-* ]]; then
    dotnet run --project tools/ContactSheet -c Release -- --icon "$out/tidalcatch.png"
    cat > "$out/tidalcatch.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Tidal Catch
Comment=A casual fishing game
Exec=/opt/tidalcatch/TidalCatch
Icon=/opt/tidalcatch/tidalcatch.png
Terminal=false
Categories=Game;
DESKTOP
    tar -C "$dist" -czf "$dist/TidalCatch-$rid.tar.gz" --transform "s,^TidalCatch-$rid,tidalcatch," "TidalCatch-$rid"
    echo "publish: $dist/TidalCatch-$rid.tar.gz"
  fi
done
