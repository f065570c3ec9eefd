#!/usr/bin/env bash
# Makes the Debian package from the linux-x64 download folder, with dpkg-deb alone (no network, no root):
#   tools/packaging/make-deb.sh dist/MeadowHop-<version>-linux-x64 dist/meadow-hop_<version>_amd64.deb
# The game lives in /usr/lib/meadow-hop, its assets in /usr/share/games/meadow-hop, the command is
# /usr/games/meadow-hop; desktop entry, metainfo and icons carry the application id in tools/release/app-id.
set -euo pipefail
cd "$(dirname "$0")/../.."
download=$1
deb=$2
[ -x "$download/MeadowHop" ] && [ -f "$download/libraylib.so" ] && [ -d "$download/Assets" ] \
  || { echo "$download is not a linux-x64 download folder" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
id=$(tr -d '[:space:]' < tools/release/app-id)
metainfo=tools/release/$id.metainfo.xml
package=meadow-hop
maintainer="Meadow Hop team <team@meadowhop.example>"

# The newest release in the metainfo is this version: software centres and the changelog read the history there.
newest=$(sed -n 's:.*<release version="\([^"]*\)".*:\1:p' "$metainfo" | head -1)
[ "$newest" = "$version" ] || { echo "$metainfo: the newest release is \"$newest\", the game is $version: add a <release> for it" >&2; exit 1; }

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
chmod 0755 "$root"
umask 022
lib=$root/usr/lib/$package
share=$root/usr/share/games/$package
doc=$root/usr/share/doc/$package
mkdir -p "$lib" "$root/usr/share/games" "$root/usr/games" "$doc" "$root/usr/share/applications" "$root/usr/share/metainfo" \
  "$root/usr/share/man/man6" "$root/DEBIAN"

install -m 0755 "$download/MeadowHop" "$lib/MeadowHop"
strip --remove-section=.comment --remove-section=.note "$lib/MeadowHop"
# A private library, loaded by its path beside the executable: no symbols are needed for that.
install -m 0644 "$download/libraylib.so" "$lib/libraylib.so"
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"
cp -r "$download/Assets" "$share"
# The assets' READMEs are for the people who make them, not for players.
find "$share" -name README.md -delete
find "$share" -type d -exec chmod 0755 {} + && find "$share" -type f -exec chmod 0644 {} +
# The game reads its assets beside the executable; the command on the PATH is the executable itself.
ln -s ../../share/games/$package "$lib/Assets"
ln -s ../lib/$package/MeadowHop "$root/usr/games/$package"

install -m 0644 tools/release/$id.desktop "$root/usr/share/applications/$id.desktop"
install -m 0644 "$metainfo" "$root/usr/share/metainfo/$id.metainfo.xml"
for icon in tools/release/icons/hicolor/*/apps/"$id".png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  install -D -m 0644 "$icon" "$root/usr/share/icons/hicolor/$size/apps/$id.png"
done
install -m 0644 tools/packaging/copyright "$doc/copyright"

# The changelog, from the metainfo's releases: a version and date line, then its one line of notes.
awk -v pkg="$package" -v who="$maintainer" '
  /<release version=/ { match($0, /version="[^"]*"/); v = substr($0, RSTART + 9, RLENGTH - 10)
                        match($0, /date="[^"]*"/); d = substr($0, RSTART + 6, RLENGTH - 7) }
  /<p>/ && v != "" { t = $0; sub(/.*<p>/, "", t); sub(/<\/p>.*/, "", t)
                     cmd = "date -u -R -d " d; cmd | getline when; close(cmd)
                     printf "%s (%s) unstable; urgency=medium\n\n", pkg, v
                     n = split(t, w, " "); line = "  *"
                     for (i = 1; i <= n; i++) { if (length(line) + 1 + length(w[i]) > 78) { print line; line = "   " } line = line " " w[i] }
                     print line
                     printf "\n -- %s  %s\n\n", who, when; v = "" }' "$metainfo" | sed '$d' > "$root/changelog"
gzip -9n < "$root/changelog" > "$doc/changelog.gz" && rm "$root/changelog"

# The manual page, from the game's own --help (its settings path shown for a home folder of "~").
mkdir "$root/home"
HOME=$root/home XDG_DATA_HOME='' "$download/MeadowHop" --help | sed "s|$root/home|~|g" \
  | awk -v version="$version" -v date="$(sed -n 's:.*<release version="[^"]*" date="\([^"]*\)".*:\1:p' "$metainfo" | head -1)" '
  function esc(s) { gsub(/\\/, "\\e", s); gsub(/-/, "\\-", s); return s }
  function flush() { if (term != "") { print ".TP"; print term; print esc(desc) } term = ""; desc = "" }
  BEGIN {
    print ".TH MEADOW\\-HOP 6 \"" date "\" \"Meadow Hop " version "\" \"Games\""
    print ".SH NAME"; print "meadow\\-hop \\- hop across a garden at insect scale"
    print ".SH SYNOPSIS"; print ".B meadow\\-hop"; print "[\\fIoptions\\fR]"
    print ".SH DESCRIPTION"
    print "Meadow Hop is a small side\\-scrolling platform game: Pip the grasshopper hops across a garden, stomping"
    print "bugs and dodging snapping flowers and black ants, to bring the dandelion seeds home."
    print "Arrows or A and D walk, Space, W or Up jump, Escape pauses; F11 or Alt+Enter switches to fullscreen."
    print "A gamepad works too, and the keys can be changed under Options, Controls."
    print ".SH OPTIONS"
  }
  NR <= 3 { next }
  /^  -/ { flush(); s = $0; sub(/^  /, "", s); split(s, part, /  +/); t = part[1]; desc = substr(s, length(t) + 1); sub(/^ +/, "", desc)
           n = split(t, word, " "); term = ""
           for (i = 1; i <= n; i++) { x = word[i]; sep = (i > 1 ? " " : "")
             if (x ~ /^-/) { c = (x ~ /,$/); sub(/,$/, "", x); term = term sep "\\fB" esc(x) "\\fR" (c ? "," : "") }
             else term = term sep "\\fI" esc(x) "\\fR" }
           next }
  /^                     / { s = $0; sub(/^ +/, "", s); desc = desc " " s; next }
  /^[A-Z].*:$/ { flush(); s = $0; sub(/:$/, "", s); print ".SS \"" s "\""; next }
  /^Settings and progress are kept in: / { flush(); f = $0; sub(/^Settings and progress are kept in: /, "", f)
           print ".SH FILES"; print ".TP"; print ".I " esc(f)
           print "Settings and progress (under \\fI$XDG_DATA_HOME\\fR instead when that is set)."
           print "Removing the package leaves this file: it is the player'"'"'s own."; next }
  /^ *$/ { next }
  END { flush() }' > "$root/man.6"
grep -q '^\.SH FILES' "$root/man.6" || { echo "--help did not name the settings file" >&2; exit 1; }
gzip -9n < "$root/man.6" > "$root/usr/share/man/man6/$package.6.gz" && rm -r "$root/man.6" "$root/home"

# Libraries the executable links with, and those the window and sound code open by name at run time.
glibc=$(objdump -T "$lib/MeadowHop" "$lib/libraylib.so" | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -V | tail -1)
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: $package
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size
Depends: libc6 (>= $glibc), zlib1g, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1
Recommends: libasound2
Section: games
Priority: optional
Homepage: https://tarnwick.example/
Description: hop across a garden at insect scale
 Meadow Hop is a small side-scrolling platform game. One stormy night the wind
 tore every seed from the great old dandelion and scattered them far over the
 garden; Pip, a young grasshopper in a red scarf, sets out to bring them home.
 .
 Two hand-built levels and the demo's ending, illustrated story pages, pixel
 art, music and sounds of its own; keyboard, gamepad or touch buttons, keys
 that can be changed, forgiving jumps and a slower game speed for those who
 want them; in English, Russian and Ukrainian.
CONTROL
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
mkdir -p "$(dirname "$deb")"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "   $deb $(du -k "$deb" | cut -f1) KB, installed $size KB"
