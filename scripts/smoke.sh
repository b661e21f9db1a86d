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
# A bad flag and an unknown scene are one-line errors with exit code 2.
for bad in "--bogus" "--scene Nowhere" "--frames zero" "--input-script $out/none.txt" "--replay $out/none.replay" \
           "--replay $out/data --scene MainMenu"; do
  set +e
  # shellcheck disable=SC2086
  "${app[@]}" --headless $bad --data-dir "$out/data" >/dev/null 2>"$out/err"
  code=$?
  set -e
  [ "$code" -eq 2 ] || { echo "smoke: '$bad' exited $code, not 2" >&2; exit 1; }
  # A file flag's error names the flag.
  case "$bad" in --input-script*|--replay*) grep -q -- "${bad%% *}" "$out/err" || { echo "smoke: '$bad' did not name its flag: $(head -1 "$out/err")" >&2; exit 1; } ;; esac
done
echo "smoke: bad flags rejected"
# A recorded run replays to the same report.
"${app[@]}" --headless --scene RampageScene --set Rampage=1 --input-script scripts/play/rampage-wreck.txt --frames 250 \
  --data-dir "$out/rec" --record "$out/run.replay" --report "$out/recorded.json" >/dev/null
"${app[@]}" --headless --replay "$out/run.replay" --report "$out/replayed.json" >/dev/null
dotnet run --project tools/Citywreck.Harness -c "$config" --no-build -- report-diff "$out/recorded.json" "$out/replayed.json" >/dev/null \
  || { echo "smoke: a replay did not reproduce its recorded run" >&2; exit 1; }
echo "smoke: record and replay match"
