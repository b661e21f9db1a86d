#!/usr/bin/env bash
# Runs every registered scene in the window under one virtual screen for 60 frames and checks that each
# screenshot is a real picture (it decodes and has many distinct colours). One screen serves the whole
# run: a free display is chosen, its socket waited for, and a screen that fails says so.
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Debug}"
out="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$out"
}
trap cleanup EXIT
app=(dotnet run --project src/Citywreck -c "$config" --no-build --)
check=(dotnet run --project bench/Citywreck.Bench -c "$config" --no-build -- check-png)
scenes=$("${app[@]}" --headless --list-scenes 2>/dev/null || true)
[ -n "$scenes" ] || { echo "smoke-window: no scenes listed" >&2; exit 1; }

# A display nobody holds: no lock file and no socket.
display=""
for n in $(seq 90 190); do
  if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then display="$n"; break; fi
done
[ -n "$display" ] || { echo "smoke-window: no free display between :90 and :190 for the virtual screen" >&2; exit 1; }
# -noreset: without it the server restarts as each game closes, and the next one can miss it.
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp -noreset >"$out/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 100); do
  [ -S "/tmp/.X11-unix/X$display" ] && break
  kill -0 "$xvfb_pid" 2>/dev/null || break
  sleep 0.1
done
if ! kill -0 "$xvfb_pid" 2>/dev/null || [ ! -S "/tmp/.X11-unix/X$display" ]; then
  echo "smoke-window: the virtual screen :$display did not start (this is the machine, not the game):" >&2
  tail -5 "$out/xvfb.log" >&2
  exit 1
fi
export DISPLAY=":$display"

# The headless text measure (which the layout check uses) against the window's own font.
"${app[@]}" --check-font || { echo "smoke-window: the headless text measure differs from the window's font" >&2; exit 1; }

for scene in $scenes; do
  if ! "${app[@]}" --scene "$scene" --frames 60 --data-dir "$out/data" --screenshot "$out/$scene.png" >"$out/$scene.log" 2>&1; then
    if ! kill -0 "$xvfb_pid" 2>/dev/null || grep -q "Failed to open display" "$out/$scene.log"; then
      echo "smoke-window: the virtual screen :$display failed during $scene (this is the machine, not the game)" >&2
      tail -5 "$out/xvfb.log" >&2
    else
      echo "smoke-window: $scene failed" >&2
      grep -v '^ALSA' "$out/$scene.log" | tail -20 >&2
    fi
    exit 1
  fi
  "${check[@]}" "$out/$scene.png" || { echo "smoke-window: $scene drew no real picture" >&2; exit 1; }
  echo "smoke-window: $scene ok (window)"
done
