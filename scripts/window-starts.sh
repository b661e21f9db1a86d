#!/usr/bin/env bash
# Opens the game's window N times in a row (default 100), each on a fresh virtual screen started by
# xvfb-run with the server's defaults (it resets when its last client leaves), and counts the starts
# that did not open the window. Then checks that no display, and a display that is not there, each
# end in one line and exit 2. Usage: scripts/window-starts.sh [N] [FIRST_DISPLAY] [CONFIG]
set -uo pipefail
cd "$(dirname "$0")/.."
count="${1:-100}"; first="${2:-300}"; config="${3:-Release}"
dotnet build src/Citywreck -c "$config" -nologo -v q >/dev/null || { echo "window-starts: build failed" >&2; exit 1; }
game="src/Citywreck/bin/$config/net10.0/Citywreck"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
opened=0; failed=0
for i in $(seq 0 $((count - 1))); do
  n=$((first + i % 100))
  d="$work/$i"; mkdir -p "$d"
  timeout 60 xvfb-run -n "$n" -s "-screen 0 1280x720x24" "$game" --data-dir "$d" --scene MainMenu --frames 3 --screenshot "$d/s.png" >"$d/out" 2>&1
  rc=$?
  if [ "$rc" = 0 ] && [ -s "$d/s.png" ]; then opened=$((opened + 1))
  else failed=$((failed + 1)); echo "window-starts: start $((i + 1)) on :$n exit $rc: $(tail -1 "$d/out")"; fi
  rm -rf "$d"
done
echo "window-starts: $count starts, $opened opened the window, $failed did not"

one_line() { # one_line NAME: the last run printed exactly one line and exit 2
  local lines; lines=$(wc -l <"$work/none.out")
  if [ "$rc" = 2 ] && [ "$lines" = 1 ]; then echo "window-starts: $1: exit 2, '$(cat "$work/none.out")'"
  else echo "window-starts: $1 FAILED: exit $rc, $lines lines" >&2; failed=$((failed + 1)); fi
}
env -u DISPLAY -u WAYLAND_DISPLAY "$game" --data-dir "$work" --frames 3 >/dev/null 2>"$work/none.out"; rc=$?; one_line "no DISPLAY"
gone=""; for n in $(seq 399 -1 300); do [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ] && { gone=$n; break; }; done
DISPLAY=":$gone" "$game" --data-dir "$work" --frames 3 >/dev/null 2>"$work/none.out"; rc=$?; one_line "a display nobody serves (:$gone)"
[ "$failed" = 0 ]
