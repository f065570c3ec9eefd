#!/usr/bin/env bash
# Tries the Debian package the way a player meets it, in a throwaway Debian 12 root (never on this machine):
# `apt install ./file.deb` pulls in what it needs from the Debian mirror, a player starts the game with the command of
# its menu entry (under Xvfb), then `apt purge --autoremove` takes it away again, and nothing may be left but the
# player's own settings folder. Needs root, debootstrap, Xvfb, ImageMagick and the mirror apt is set up with.
#   tools/packaging/try-deb.sh dist/meadow-hop_<version>_amd64.deb
# The clean root is made by debootstrap once and kept as a tarball in $MEADOWHOP_ROOT_CACHE (default
# /var/cache/meadow-hop), outside the repository; each run unpacks a fresh copy of it.
set -euo pipefail
deb=$(realpath "$1")
[ -f "$deb" ] || { echo "no package $1" >&2; exit 1; }
[ "$(id -u)" -eq 0 ] || { echo "needs root (chroot, debootstrap)" >&2; exit 1; }
for tool in debootstrap Xvfb convert; do command -v $tool >/dev/null || { echo "needs $tool" >&2; exit 1; }; done
here=$(cd "$(dirname "$0")" && pwd)
id=$(tr -d '[:space:]' < "$here/../release/app-id")
started=$(date +%s)
say() { echo "[$(( $(date +%s) - started )) s] $*"; }

# The Debian mirror of this machine's apt sources.
mirror=$(grep -h -E '^(URIs:|deb) ' /etc/apt/sources.list /etc/apt/sources.list.d/*.list /etc/apt/sources.list.d/*.sources 2>/dev/null \
  | grep -o -E 'https?://[^ ]*/debian/?( |$)' | head -1 | tr -d ' ' || true)
mirror=${mirror:-http://deb.debian.org/debian}
cache=${MEADOWHOP_ROOT_CACHE:-/var/cache/meadow-hop}
base=$cache/bookworm-minbase.tar
if [ ! -f "$base" ]; then
  say "making a clean Debian 12 root with debootstrap from $mirror (kept in $base)"
  mkdir -p "$cache"
  fresh=$(mktemp -d /var/tmp/meadow-hop-debootstrap.XXXXXX)
  debootstrap --variant=minbase bookworm "$fresh" "$mirror" > "$fresh.log" 2>&1 || { tail -20 "$fresh.log" >&2; exit 1; }
  tar -C "$fresh" -cf "$base.$$.part" . && mv "$base.$$.part" "$base"
  rm -rf --one-file-system "$fresh" "$fresh.log"
fi

root=$(mktemp -d /var/tmp/meadow-hop-root.XXXXXX)
xvfb=""
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
  mountpoint -q "$root/proc" && umount "$root/proc"
  # A file system still mounted inside is never walked into.
  rm -rf --one-file-system "$root"
}
trap cleanup EXIT
tar -C "$root" -xf "$base"
chmod 0755 "$root"
cp /etc/resolv.conf "$root/etc/resolv.conf"
mount -t proc proc "$root/proc"
in_root() { chroot "$root" env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin DEBIAN_FRONTEND=noninteractive LANG=C.UTF-8 "$@"; }
# The player's account, made before the first look so that only what the game writes there counts.
in_root useradd -m -s /bin/bash player

# Everything on the root's disk but what the system itself churns (apt's lists and caches, logs, dpkg's books).
files() {
  (cd "$root" && find . -xdev \( -path ./proc -o -path ./dev -o -path ./sys -o -path ./run -o -path ./tmp \
    -o -path ./var/cache -o -path ./var/log -o -path ./var/lib/apt -o -path ./var/lib/dpkg -o -path ./etc/ld.so.cache \) -prune \
    -o -print | sort)
}
files > "$root.before"
in_root dpkg-query -W -f '${Package}\n' | sort > "$root.packages-before"

say "apt install ./$(basename "$deb") in a clean Debian 12 root"
cp "$deb" "$root/tmp/"
in_root sh -c 'apt-get -o Acquire::Retries=3 update -qq && cd /tmp && apt -o Acquire::Retries=3 install -y -q ./'"$(basename "$deb")" > "$root.apt" 2>&1 \
  || { tail -30 "$root.apt" >&2; exit 1; }
echo "    installed with $(( $(in_root dpkg-query -W -f '${Package}\n' | wc -l) - $(wc -l < "$root.packages-before") - 1 )) packages it needs"

fail=0
check() { if eval "$2"; then echo "  ok: $1"; else echo "  FAILED: $1"; fail=1; fi; }
check "the command is on the player's PATH" '[ "$(chroot "$root" su -l player -c "command -v meadow-hop")" = /usr/games/meadow-hop ]'
check "the desktop entry is $id.desktop" '[ -f "$root/usr/share/applications/$id.desktop" ]'
check "the metainfo is $id.metainfo.xml" '[ -f "$root/usr/share/metainfo/$id.metainfo.xml" ]'
for size in 16 22 24 32 36 48 64 72 96 128 192 256 512; do
  check "the ${size}x$size icon is ${size}x$size" '[ "$(identify -format %wx%h "$root/usr/share/icons/hicolor/${size}x$size/apps/$id.png")" = ${size}x$size ]'
done
check "the manual page and the copyright are there" '[ -f "$root/usr/share/man/man6/meadow-hop.6.gz" ] && [ -f "$root/usr/share/doc/meadow-hop/copyright" ]'

# The game as the menu starts it: the entry's Exec line (field codes dropped), run by the player, for two seconds.
command=$(sed -n 's/^Exec=//p' "$root/usr/share/applications/$id.desktop" | sed 's/ *%[fFuUdDnNickvm]//g')
for n in $(seq 150 199); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || break; done
Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
# The server's abstract socket reaches into the root, which shares this machine's network.
say "the player runs \"$command\" from the menu entry"
chroot "$root" su -l player -c "DISPLAY=:$n $command --frames 120 --screenshot /tmp/menu.png" > "$root.game" 2>&1 \
  && started_ok=1 || started_ok=0
sed 's/^/    /' "$root.game" | head -5
check "the game started, drew 120 frames and ended well" '[ $started_ok = 1 ]'
check "its picture is the game's (more than 16 colours)" '[ -f "$root/tmp/menu.png" ] && [ "$(convert "$root/tmp/menu.png" -format %k info:)" -gt 16 ]'
check "it keeps the settings in the player's folder" '[ -f "$root/home/player/.local/share/meadow-hop/settings.json" ]'

say "apt purge --autoremove meadow-hop"
in_root apt purge -y -q --autoremove meadow-hop > "$root.apt" 2>&1 || { tail -30 "$root.apt" >&2; exit 1; }
files > "$root.after"
in_root dpkg-query -W -f '${Package}\n' | sort > "$root.packages-after"
# What may stay: the player's settings folder (and the folders it sits in), and the shader cache that Mesa's GL
# driver keeps for every GL program in the player's cache folder (the system's, not the game's).
new=$(comm -13 "$root.before" "$root.after")
mesa=$(grep -c -E '^\./home/player/\.cache(/mesa_shader_cache(/.*)?)?$' <<< "$new" || true)
[ "$mesa" -eq 0 ] || echo "    (Mesa's shader cache in ~/.cache/mesa_shader_cache: $mesa entries, kept by the GL driver)"
left=$(grep -v -x -E '\./home/player/\.local(/share(/meadow-hop(/settings\.json)?)?)?|\./home/player/\.cache(/mesa_shader_cache(/.*)?)?' <<< "$new" || true)
gone=$(comm -23 "$root.before" "$root.after" || true)
check "nothing is left behind but the player's settings folder" '[ -z "$left" ]'
[ -z "$left" ] || echo "$left" | head -20 | sed 's/^/    left: /'
check "nothing that was there before is gone" '[ -z "$gone" ]'
[ -z "$gone" ] || echo "$gone" | head -20 | sed 's/^/    gone: /'
check "the packages are those of the clean root again" 'cmp -s "$root.packages-before" "$root.packages-after"'
rm -f "$root.before" "$root.after" "$root.packages-before" "$root.packages-after" "$root.apt" "$root.game"
say "done"
[ $fail -eq 0 ]
