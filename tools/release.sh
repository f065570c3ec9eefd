#!/usr/bin/env bash
# Builds the player downloads: one folder and one archive per platform under dist/, needing nothing installed, and
# for linux-x64 also the Debian package (tools/packaging/make-deb.sh).
#   tools/release.sh                 all three (linux-x64, win-x64, osx-arm64)
#   tools/release.sh linux-x64       just one
#
# linux-x64 is compiled to native code (NativeAOT): one executable with no JIT and no .NET runtime files.
# win-x64 and osx-arm64 cannot be compiled natively from Linux (NativeAOT needs the target's own linker), so they
# are trimmed self-contained builds whose assemblies carry ReadyToRun (precompiled) code; built on their own
# systems with PublishAot=true they would be native too.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
id=$(tr -d '[:space:]' < tools/release/app-id)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p dist

for rid in "${rids[@]}"; do
  case "$rid" in
    # The system's zlib (on every Linux) rather than a copy of it linked in, which distributions refuse to ship.
    linux-x64) native=libraylib.so; exe=MeadowHop; kind=(-p:PublishAot=true -p:UseSystemZlib=true) ;;
    win-x64) native=raylib.dll; exe=MeadowHop.exe; kind=(-p:PublishTrimmed=true -p:PublishReadyToRun=true) ;;
    osx-arm64) native=libraylib.dylib; exe=MeadowHop; kind=(-p:PublishTrimmed=true -p:PublishReadyToRun=true) ;;
    *) echo "unknown platform $rid" >&2; exit 2 ;;
  esac
  name="MeadowHop-$version-$rid"
  out="dist/$name"
  rm -rf "$out" "dist/$name.tar.gz" "dist/$name.tar.xz" "dist/$name.zip" "dist/$name-symbols"
  if [ "$rid" = linux-x64 ]; then echo "== $name (native code)"; else echo "== $name (trimmed, ReadyToRun)"; fi
  if [ "$rid" = osx-arm64 ]; then
    # A macOS application bundle: the game and its assets inside Contents/MacOS.
    app="$out/Meadow Hop.app/Contents"
    bin="$app/MacOS"
  else
    bin="$out"
  fi
  dotnet publish src/MeadowHop -c Release -r "$rid" --self-contained true "${kind[@]}" \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$bin" --nologo -v quiet
  # Native debug symbols stay beside the download, for reading crash reports, not inside it.
  if compgen -G "$bin/*.dbg" >/dev/null; then
    rm -rf "dist/$name-symbols" && mkdir -p "dist/$name-symbols" && mv "$bin"/*.dbg "dist/$name-symbols/"
  fi
  # The runtime's debugger and dump helpers, its PDB reader and its two optional garbage collectors are loaded only
  # by a debugger or a setting no player makes (the Wine tests play the build without them): a fifth of the download.
  if [ "$rid" = win-x64 ]; then
    rm -f "$bin"/Microsoft.DiaSymReader.Native.*.dll "$bin"/mscordaccore*.dll "$bin/mscordbi.dll" "$bin/clrgc.dll" "$bin/clrgcexp.dll"
  fi
  # The drawing library for this platform must travel with the game.
  [ -f "$bin/$exe" ] || { echo "missing $exe in $bin" >&2; exit 1; }
  [ -f "$bin/$native" ] || { echo "missing $native in $bin" >&2; exit 1; }
  [ -f "$bin/Assets/Levels/TestMechanic.tmj" ] || { echo "missing the game's assets in $bin" >&2; exit 1; }

  case "$rid" in
    linux-x64)
      chmod +x "$bin/MeadowHop"
      # Raylib's symbol tables serve no player (a quarter of the library); the game opens it by its path.
      strip --strip-unneeded --remove-section=.comment --remove-section=.note "$bin/libraylib.so"
      # The desktop entry and the icons at every size under the application id, for install-desktop-entry.sh.
      cp "tools/release/$id.desktop" "$out/$id.desktop"
      cp -r tools/release/icons "$out/icons"
      cp tools/release/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      chmod +x "$out/install-desktop-entry.sh"
      ;;
    osx-arm64)
      chmod +x "$bin/MeadowHop"
      mkdir -p "$app/Resources"
      cp tools/release/meadow-hop.icns "$app/Resources/meadow-hop.icns"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Info.plist"
      ;;
  esac
  sed "s/@VERSION@/$version/g; s/@PLATFORM@/$rid/g" tools/release/README.txt > "$out/README.txt"

  # Archives that keep the executable bits. Linux's is xz, which every Linux unpacks: a fifth smaller than gzip.
  if [ "$rid" = win-x64 ] && command -v zip >/dev/null 2>&1; then
    (cd dist && zip -qr -9 "$name.zip" "$name")
    archive="dist/$name.zip"
  elif [ "$rid" = linux-x64 ]; then
    tar -C dist -cf - "$name" | xz -9 > "dist/$name.tar.xz"
    archive="dist/$name.tar.xz"
  else
    tar -C dist -cf - "$name" | gzip -9 > "dist/$name.tar.gz"
    archive="dist/$name.tar.gz"
  fi
  echo "   $archive $(du -k "$archive" | cut -f1) KB, unpacked $(du -sk "$out" | cut -f1) KB"
  # Debian and Ubuntu players install the same native build with their package manager.
  if [ "$rid" = linux-x64 ]; then
    rm -f dist/meadow-hop_*_amd64.deb
    tools/packaging/make-deb.sh "$out" "dist/meadow-hop_${version}_amd64.deb"
  fi
done
