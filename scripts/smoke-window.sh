#!/usr/bin/env bash
# Runs every registered scene in the window under a virtual screen for 60 frames and checks that each
# screenshot is a real picture (it decodes and has many distinct colours).
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Debug}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
app=(dotnet run --project src/Citywreck -c "$config" --no-build --)
check=(dotnet run --project bench/Citywreck.Bench -c "$config" --no-build -- check-png)
scenes=$("${app[@]}" --headless --list-scenes 2>/dev/null || true)
[ -n "$scenes" ] || { echo "smoke-window: no scenes listed" >&2; exit 1; }
for scene in $scenes; do
  xvfb-run -a -s "-screen 0 1280x720x24" "${app[@]}" --scene "$scene" --frames 60 \
    --data-dir "$out/data" --screenshot "$out/$scene.png" >"$out/$scene.log" 2>&1 \
    || { echo "smoke-window: $scene failed" >&2; grep -v '^ALSA' "$out/$scene.log" | tail -20 >&2; exit 1; }
  "${check[@]}" "$out/$scene.png" || { echo "smoke-window: $scene drew no real picture" >&2; exit 1; }
  echo "smoke-window: $scene ok (window)"
done
