#!/usr/bin/env bash
# Takes the software-centre screenshots from the game itself: the scripted player's round at 1280x720, with the
# moments it pictures (--shots); the chosen ones are copied to tools/release/screenshots/, named as the metainfo's
# screenshot addresses name them. Needs a built linux-x64 download (tools/release.sh linux-x64) and xvfb-run.
#   tools/packaging/screenshots.sh [DOWNLOAD_FOLDER]
set -euo pipefail
cd "$(dirname "$0")/../.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
download=${1:-dist/MeadowHop-$version-linux-x64}
[ -x "$download/MeadowHop" ] || { echo "no download in $download: run tools/release.sh linux-x64" >&2; exit 1; }
shots=$(mktemp -d)
trap 'rm -rf "$shots"' EXIT
xvfb-run -a -s "-screen 0 1920x1080x24" "$download/MeadowHop" --autoplay --uncapped --frame-time 0.016666668 \
  --size 1280x720 --shots "$shots" > "$shots/log" 2>&1 || { cat "$shots/log" >&2; exit 1; }
out=tools/release/screenshots
mkdir -p "$out"
# moment pictured by the scripted player -> file name in the metainfo
for pair in MainMenu-shown:main-menu Level1-1-story-1:story Level1-1-play-3s:level-1-1 Level1-2-play-3s:level-1-2; do
  moment=${pair%%:*}; name=${pair#*:}
  shot=$(find "$shots" -name "*-$moment.png" | sort | head -1)
  [ -n "$shot" ] || { echo "the round pictured no $moment" >&2; exit 1; }
  cp "$shot" "$out/$name.png"
  echo "$out/$name.png ($moment)"
done
