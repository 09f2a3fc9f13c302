#!/usr/bin/env bash
# Builds the game for players: a self-contained program per platform under dist/ (no .NET needed on
# the player's machine, only that platform's native libraries), with the program at the top of its
# folder and its libraries in lib/, and what the game never loads left out. Then one download each:
#   linux-x64   dist/TidalCatch-linux-x64.tar.gz  (unpacks to tidalcatch/, with install.sh)
#   win-x64     dist/TidalCatch-win-x64.zip       (a windowed TidalCatch.exe with the game's icon)
#   osx-arm64   dist/TidalCatch-osx-arm64.zip     (Tidal Catch.app)
#
#   tools/publish.sh                  # all three
#   tools/publish.sh linux-x64        # one platform
#   READY_TO_RUN=0 tools/publish.sh   # without ahead-of-time compiled code (smaller, slower start)
#   LAYOUT=0 tools/publish.sh         # the SDK's flat folder as it comes, everything kept (to compare)
# Every build ships the picture and sound caches (lib/caches/), made here by tools/ShippedCaches.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
r2r="${READY_TO_RUN:-1}"
[ "$r2r" = 1 ] && r2r=true || r2r=false
layout="${LAYOUT:-1}"
dist="$PWD/dist"
mkdir -p "$dist"
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version -nologo | tail -n 1)

# The icon in every form the packages take, drawn by the game's own icon code.
icons="$dist/icons"
rm -rf "$icons"
dotnet run --project tools/ContactSheet -c Release -- --icons "$icons"
# The tool that draws every picture and sound once into the caches each build ships.
dotnet build tools/ShippedCaches -c Release -v q -nologo

# zip FOLDER ARCHIVE: the folder's own name at the top, file modes kept (the programs stay runnable).
zip_folder() {
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
src, out = sys.argv[1].rstrip('/'), sys.argv[2]
base = os.path.dirname(src)
with zipfile.ZipFile(out, 'w', zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
            info.compress_type = zipfile.ZIP_DEFLATED
            info.create_system = 3  # Unix, so the modes below are read
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            with open(path, 'rb') as f:
                z.writestr(info, f.read(), compresslevel=9)
PY
}

for rid in "${rids[@]}"; do
  out="$dist/TidalCatch-$rid"
  rm -rf "$out" "$dist/TidalCatch-$rid.tar.gz" "$dist/TidalCatch-$rid.zip"
  echo "publish: $rid -> $out (ReadyToRun $r2r, layout $layout)"
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun="$r2r" -p:DebugType=none -p:GameIconFile="$icons/tidalcatch.ico" -o "$out" -v q -nologo
  if [ "$layout" = 1 ]; then
    dotnet run --project tools/PackageLayout -c Release -- "$out" TidalCatch
  fi
  # The pictures and sounds, made now under this build's key (caches/ beside its drawing code), so a
  # first start reads them as a later one does; a start that finds them stale or damaged makes its own.
  dotnet tools/ShippedCaches/bin/Release/net10.0/ShippedCaches.dll "$out" TidalCatch

  case "$rid" in
    linux-*)
      cp "$icons/tidalcatch.png" "$out/tidalcatch.png"
      mkdir -p "$out/icons"
      cp "$icons"/tidalcatch-*.png "$out/icons/"
      cp packaging/linux/tidalcatch.desktop "$out/tidalcatch.desktop"
      cp packaging/linux/install.sh "$out/install.sh"
      chmod +x "$out/install.sh" "$out/TidalCatch"
      tar -C "$dist" -czf "$dist/TidalCatch-$rid.tar.gz" --transform "s,^TidalCatch-$rid,tidalcatch," "TidalCatch-$rid"
      echo "publish: $dist/TidalCatch-$rid.tar.gz"
      ;;
    win-*)
      stage="$dist/stage-$rid"
      rm -rf "$stage" && mkdir -p "$stage" && cp -R "$out" "$stage/TidalCatch"
      zip_folder "$stage/TidalCatch" "$dist/TidalCatch-$rid.zip"
      rm -rf "$stage"
      echo "publish: $dist/TidalCatch-$rid.zip"
      ;;
    osx-*)
      stage="$dist/stage-$rid"
      app="$stage/Tidal Catch.app"
      rm -rf "$stage" && mkdir -p "$app/Contents/Resources"
      cp -R "$out" "$app/Contents/MacOS"
      cp "$icons/tidalcatch.icns" "$app/Contents/Resources/tidalcatch.icns"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      printf 'APPL????' > "$app/Contents/PkgInfo"
      chmod +x "$app/Contents/MacOS/TidalCatch"
      zip_folder "$app" "$dist/TidalCatch-$rid.zip"
      rm -rf "$stage"
      echo "publish: $dist/TidalCatch-$rid.zip"
      ;;
  esac
done
