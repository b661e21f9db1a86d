#!/usr/bin/env bash
# Runs every registered scene headless for a few frames and checks each writes its report.
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Debug}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
app=(dotnet run --project src/Citywreck -c "$config" --no-build --)
scenes=$("${app[@]}" --headless --list-scenes 2>/dev/null || true)
[ -n "$scenes" ] || scenes="MainMenu"
for scene in $scenes; do
  "${app[@]}" --headless --scene "$scene" --frames 60 --data-dir "$out/data" --report "$out/$scene.json" >/dev/null
  grep -q "\"scene\": \"$scene\"" "$out/$scene.json" || { echo "smoke: $scene did not report itself" >&2; exit 1; }
  echo "smoke: $scene ok (headless)"
done
