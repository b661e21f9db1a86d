#!/usr/bin/env bash
# Starts the game on damaged, busy, full and unusable settings stores and checks that the last good
# progress is never lost: a damaged file is set aside whole, anything else is left in place, the game
# plays on (exit 0) and tells the player on screen. The full disk and the read-only folder need root
# (a size-limited tmpfs, a read-only bind mount); without it those cases are skipped with a line.
set -uo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"
work="$(mktemp -d)"
mounts=()
cleanup() {
  for m in "${mounts[@]}"; do umount "$m" 2>/dev/null || true; done
  [ -n "${locker:-}" ] && kill "$locker" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
app=(dotnet run --project src/Citywreck -c "$config" --no-build --)
failed=0
pass() { echo "store-faults: $1 ok"; }
fail() { echo "store-faults: $1 FAILED: $2" >&2; failed=$((failed + 1)); }

# game DIR REPORT [flags...]: one short headless run on the folder.
game() { local dir="$1" report="$2"; shift 2; "${app[@]}" --headless --scene MainMenu --frames 30 --data-dir "$dir" --report "$report" "$@" >"$report.out" 2>&1; }
# value REPORT KEY: the stored value the run ended with.
value() { python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['settings'].get(sys.argv[2], 'absent'))" "$1" "$2"; }
shown() { python3 -c "import json,sys; t=json.load(open(sys.argv[1]))['texts']; sys.exit(0 if any(sys.argv[2] in x for x in t) else 1)" "$1" "$2"; }
# good DIR: a store holding a won game (level 4 unlocked, 750 points).
good() { mkdir -p "$1"; game "$1" "$work/seed.json" --set Rampage=4 --set TotalScore=750 || fail "making a good store" "exit $?"; }
sql() { python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute(sys.argv[2]); c.commit()" "$@"; }
kept() { # kept NAME DIR REPORT: the good progress is still what the game sees
  local r4 r750; r4=$(value "$3" Rampage); r750=$(value "$3" TotalScore)
  [ "$r4" = 4 ] && [ "$r750" = 750 ] || { fail "$1" "progress lost (Rampage $r4, TotalScore $r750)"; return 1; }
}

# --- damaged files: set aside whole, the player told once, fresh progress
for damage in truncated random-bytes text; do
  d="$work/$damage"; good "$d"; db="$d/settings.db"
  python3 -c "import sqlite3; c=sqlite3.connect('$db'); c.execute('PRAGMA wal_checkpoint(TRUNCATE)'); [c.execute('INSERT INTO settings VALUES (?,2,?)', ('pad%d'%i, 'p'*200)) for i in range(300)]; c.commit()"
  case "$damage" in
    truncated) head -c $(( $(stat -c %s "$db") / 2 )) "$db" >"$d/x" && mv "$d/x" "$db" ;;
    random-bytes) head -c 8192 /dev/urandom >"$db" ;;
    text) echo "not a settings store at all, only words ......................................" >"$db" ;;
  esac
  rm -f "$db-wal" "$db-shm"; cp "$db" "$work/$damage.bytes"
  game "$d" "$d/r.json" || { fail "$damage" "the game exited $?"; continue; }
  aside=$(ls "$d"/settings.db.corrupt-* 2>/dev/null | grep -v -- '-wal$\|-shm$' | head -1)
  if [ -z "$aside" ]; then fail "$damage" "nothing was set aside"
  elif ! cmp -s "$aside" "$work/$damage.bytes"; then fail "$damage" "the set-aside file is not the damaged one"
  elif ! shown "$d/r.json" "damaged"; then fail "$damage" "the player was not told"
  else pass "$damage (set aside as $(basename "$aside"))"; fi
done

# --- two damaged starts in the same second keep both files
d="$work/twice"; mkdir -p "$d"
for i in 1 2; do echo "garbage $i ..................................................................." >"$d/settings.db"; rm -f "$d"/settings.db-*; game "$d" "$d/r$i.json"; rm -f "$d/settings.db" "$d"/settings.db-wal "$d"/settings.db-shm; done
n=$(ls "$d"/settings.db.corrupt-* | grep -cv -- '-wal$\|-shm$')
[ "$n" = 2 ] && pass "two damaged starts ($n files set aside)" || fail "two damaged starts" "$n files set aside"

# --- a damaged store with a backup: the main menu offers the newest one and Y brings the progress back
d="$work/backup"; good "$d"
game "$d" "$d/keep.json" || fail "backup" "the second start exited $?"
n=$(ls "$d"/backups/settings-*.db 2>/dev/null | wc -l)
head -c 8192 /dev/urandom >"$d/settings.db"; rm -f "$d/settings.db-wal" "$d/settings.db-shm"
printf '0.5 press y\n' >"$d/yes.txt"
if [ "$n" != 1 ]; then fail "backup" "$n backups kept after two starts"
elif ! game "$d" "$d/r.json" --input-script "$d/yes.txt"; then fail "backup" "the game exited $?"
elif ! kept "backup restored" "$d" "$d/r.json"; then :
else pass "damaged store, newest backup offered and restored"; fi

# --- zero length: an empty store, nothing to set aside
d="$work/zero"; mkdir -p "$d"; : >"$d/settings.db"
game "$d" "$d/r.json" --set City=2 && [ "$(value "$d/r.json" City)" = 2 ] && ! ls "$d"/settings.db.corrupt-* >/dev/null 2>&1 \
  && pass "zero length" || fail "zero length" "not used as an empty store"

# --- rows that cannot be read as their kind: skipped with a line, the rest used
d="$work/rows"; good "$d"
sql "$d/settings.db" "INSERT INTO settings VALUES ('City', 0, NULL)"
sql "$d/settings.db" "INSERT INTO settings VALUES ('Music', 0, 'loud')"
sql "$d/settings.db" "INSERT INTO settings VALUES ('Big', 0, 1099511627776)"
sql "$d/settings.db" "INSERT INTO settings VALUES ('Odd', 9, 1)"
if game "$d" "$d/r.json" && kept "unreadable rows" "$d" "$d/r.json"; then
  lines=$(grep -c "skipped" "$d/r.json.out"); [ "$lines" = 4 ] && pass "NULL and wrong-kind rows ($lines lines)" || fail "unreadable rows" "$lines log lines, not 4"
else fail "unreadable rows" "the game did not start"; fi

# --- a store another program holds: waited for, played on, the file untouched
d="$work/locked"; good "$d"
python3 -c "
import sqlite3,time,sys
c=sqlite3.connect(sys.argv[1], isolation_level=None); c.execute('BEGIN EXCLUSIVE'); print('locked', flush=True); time.sleep(60)" "$d/settings.db" >"$work/lock.out" &
locker=$!
for _ in $(seq 1 50); do grep -q locked "$work/lock.out" && break; sleep 0.1; done
if game "$d" "$d/r.json" --set City=3 && kept "locked" "$d" "$d/r.json"; then
  if ls "$d"/settings.db.corrupt-* >/dev/null 2>&1; then fail "locked" "a busy store was set aside"
  elif ! shown "$d/r.json" "Waiting for the settings file"; then fail "locked" "no waiting notice"
  else pass "locked by another program"; fi
else fail "locked" "the game did not play"; fi
kill "$locker" 2>/dev/null; wait "$locker" 2>/dev/null; locker=""
game "$d" "$d/r2.json" && kept "locked, afterwards" "$d" "$d/r2.json" && pass "locked store intact afterwards"

# --- settings.db is a folder: plays on memory and says so
d="$work/folder"; mkdir -p "$d/settings.db"
game "$d" "$d/r.json" --set Rampage=2 && [ "$(value "$d/r.json" Rampage)" = 2 ] && shown "$d/r.json" "cannot be saved" \
  && pass "settings.db is a folder" || fail "settings.db is a folder" "did not play on memory with a notice"

if [ "$(id -u)" -ne 0 ]; then
  echo "store-faults: full disk and read-only folder skipped (they need root to mount a small tmpfs and a read-only folder)"
else
  # --- a read-only data folder: plays on what it holds, nothing set aside
  d="$work/ro"; good "$work/ro-src"; mkdir -p "$d"
  if mount --bind "$work/ro-src" "$d" && mounts+=("$d") && mount -o remount,ro,bind "$d"; then
    if game "$d" "$d.json" --set City=2 && kept "read-only folder" "$d" "$d.json" && shown "$d.json" "cannot be saved"; then pass "read-only folder"
    else fail "read-only folder" "$(tail -2 "$d.json.out")"; fi
  else echo "store-faults: read-only folder skipped (the bind mount was refused)"; fi

  # --- a full disk: the good file stays, the player is told, the value lands once space is back
  d="$work/full"; mkdir -p "$d"
  if mount -t tmpfs -o size=1m tmpfs "$d"; then
    mounts+=("$d")
    good "$d"
    dd if=/dev/zero of="$d/filler" bs=4k 2>/dev/null
    if game "$d" "$work/full.json" --set Rampage=5 --set Pad=1; then
      ondisk=$(python3 -c "import sqlite3,sys; print(sqlite3.connect('file:'+sys.argv[1]+'?immutable=1', uri=True).execute(\"SELECT value FROM settings WHERE key='Rampage'\").fetchone()[0])" "$d/settings.db")
      if ls "$d"/settings.db.corrupt-* >/dev/null 2>&1; then fail "full disk" "a good store was set aside"
      elif [ "$(value "$work/full.json" Rampage)" != 5 ]; then fail "full disk" "the game did not play on its copy"
      elif [ "$ondisk" != 4 ]; then fail "full disk" "the file holds Rampage $ondisk, not the last good 4"
      elif ! shown "$work/full.json" "disk is full"; then fail "full disk" "no notice ($(grep -i 'stored' "$work/full.json.out" | tail -1))"
      else
        pass "full disk (told, nothing set aside, the file still holds the last good progress)"
        rm -f "$d/filler"
        game "$d" "$work/full2.json" --set Rampage=6 && [ "$(value "$work/full2.json" Rampage)" = 6 ] && [ "$(value "$work/full2.json" TotalScore)" = 750 ] \
          && pass "space back: writes land, nothing lost" || fail "space back" "Rampage $(value "$work/full2.json" Rampage)"
      fi
    else fail "full disk" "the game did not play"; fi
  else echo "store-faults: full disk skipped (tmpfs could not be mounted)"; fi
fi

[ "$failed" -eq 0 ] && echo "store-faults: all cases held" || { echo "store-faults: $failed case(s) failed" >&2; exit 1; }
