#!/usr/bin/env bash
# Starts the Linux release archive on a bare Debian 12 that has no .NET: a fresh debootstrap root with
# only the packages a window under a virtual screen needs (xvfb, xauth), then a screenshot of the menu
# and of a play scene. Needs root and Debian's package servers; takes a few minutes the first time.
#   bash scripts/check-release-debian.sh artifacts/citywreck-1.0.0-linux-x64.tar.gz [ROOT] [SHOTS]
set -euo pipefail
archive=$(realpath "$1")
root=${2:-/tmp/citywreck-debian12}
shots=${3:-/tmp/citywreck-debian12-shots}
[ "$(id -u)" = 0 ] || { echo "check-release-debian: needs root (debootstrap, chroot)" >&2; exit 1; }
command -v debootstrap >/dev/null || apt-get install -y debootstrap >/dev/null

if [ ! -x "$root/usr/bin/apt-get" ]; then
  debootstrap --variant=minbase bookworm "$root" http://deb.debian.org/debian
fi
cp /etc/resolv.conf "$root/etc/resolv.conf"
mount -t proc proc "$root/proc"
mount --bind /dev "$root/dev"
unmount() { for m in "$root/dev" "$root/proc"; do umount "$m" 2>/dev/null || umount -l "$m"; done; }
trap unmount EXIT

run() { chroot "$root" /usr/bin/env -i HOME=/root PATH=/usr/sbin:/usr/bin:/sbin:/bin "$@"; }
run sh -c 'apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xvfb xauth >/dev/null'
if run sh -c 'command -v dotnet || ls -d /usr/share/dotnet /usr/lib/dotnet 2>/dev/null'; then
  echo "check-release-debian: the root has .NET installed; the check would prove nothing" >&2; exit 1
fi
echo "packages in the root: $(run dpkg-query -f '.\n' -W | wc -l) (none of them .NET)"

rm -rf "$root/opt/citywreck" && mkdir -p "$root/opt/citywreck"
tar -C "$root/opt/citywreck" --strip-components=1 -xzf "$archive"
run /opt/citywreck/Citywreck --version
mkdir -p "$shots"
here=$(cd "$(dirname "$0")" && pwd)
cp "$here/play/rampage-wreck.txt" "$root/tmp/rampage-wreck.txt"
shoot() {
  local name=$1; shift
  run sh -c "rm -rf /tmp/data && cd /tmp && xvfb-run -a -s '-screen 0 1280x720x24' /opt/citywreck/Citywreck --data-dir /tmp/data $* --screenshot /tmp/$name.png"
  cp "$root/tmp/$name.png" "$shots/$name.png"
  echo "screenshot: $shots/$name.png"
}
shoot menu --frames 120
# Real play: level 1 of the rampage, the beast walking down the street swiping at the props.
shoot rampage --scene RampageScene --set Rampage=1 --input-script /tmp/rampage-wreck.txt --frames 330
