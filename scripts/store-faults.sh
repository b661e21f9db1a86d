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
game() { local dir="$1" report="$2"; shift 2; timeout 120 "${app[@]}" --headless --scene MainMenu --frames 30 --data-dir "$dir" --report "$report" "$@" >"$report.out" 2>&1; }
# value REPORT KEY: the stored value the run ended with.
value() { python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['settings'].get(sys.argv[2], 'absent'))" "$1" "$2"; }
shown() { python3 -c "import json,sys; t=json.load(open(sys.argv[1]))['texts']; sys.exit(0 if any(sys.argv[2] in x for x in t) else 1)" "$1" "$2"; }
# good DIR: a store holding a won game (level 4 unlocked, 750 points) and a save slot made in the village
# through the game's own menu (Esc, Save Game), its cash then marked 777 so a later save shows.
printf '1.0 press escape\n1.5 click 640 305\n' >"$work/save-slot.txt"
good() {
  mkdir -p "$1"
  game "$1" "$work/seed.json" --set Rampage=4 --set TotalScore=750 || fail "making a good store" "exit $?"
  "${app[@]}" --headless --scene Field1 --frames 150 --data-dir "$1" --input-script "$work/save-slot.txt" >"$work/slot.out" 2>&1 || fail "saving a slot" "exit $?"
  sql "$1/settings.db" "UPDATE settings SET value = 777 WHERE key = 'Cash0'"
}
sql() { python3 -c "import sqlite3,sys; c=sqlite3.connect(sys.argv[1]); c.execute(sys.argv[2]); c.commit()" "$@"; }
kept() { # kept NAME DIR REPORT: the good progress and the slot are still what the game sees
  local r4 r750 cash name; r4=$(value "$3" Rampage); r750=$(value "$3" TotalScore); cash=$(value "$3" Cash0); name=$(value "$3" Name0)
  [ "$r4" = 4 ] && [ "$r750" = 750 ] || { fail "$1" "progress lost (Rampage $r4, TotalScore $r750)"; return 1; }
  [ "$cash" = 777 ] && [ "$name" = Bruiser ] || { fail "$1" "the save slot was lost (Cash0 $cash, Name0 $name)"; return 1; }
}
# ondisk DIR KEY: a value as the file holds it, read without touching it.
ondisk() { python3 -c "import sqlite3,sys; r=sqlite3.connect('file:'+sys.argv[1]+'?immutable=1', uri=True).execute('SELECT value FROM settings WHERE key=?', (sys.argv[2],)).fetchone(); print(r[0] if r else 'absent')" "$1/settings.db" "$2"; }
# The Options screen from the main menu, one option changed (invert camera tilt).
printf '0.1 press s\n0.2 press o\n0.3 press i\n' >"$work/change-option.txt"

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
# good() starts twice (the menu, the village); with the start above, the last two kept a copy each.
if [ "$n" != 2 ]; then fail "backup" "$n backups kept after three starts"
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

# --- options.json damaged, huge or endless: set aside unread, the defaults used, the player told the
# file and the problem and never what it held; the game starts at once and the progress is untouched.
for kind in damaged huge endless; do
  d="$work/options-$kind"; good "$d"; o="$d/options.json"
  case "$kind" in
    damaged) printf '{"mouseSensitivity": 2, "bindings": {"Jump": "MARKER\a\033[2J' >"$o" ;;
    huge) truncate -s 3G "$o" ;;
    endless) ln -s /dev/zero "$o" ;;
  esac
  [ "$kind" = damaged ] && cp "$o" "$work/options-damaged.bytes"
  if ! game "$d" "$d/r.json"; then fail "options.json $kind" "the game did not start (exit $?)"; continue; fi
  aside=$(ls -d "$d"/options.json.damaged-* 2>/dev/null | head -1)
  if [ -z "$aside" ]; then fail "options.json $kind" "nothing was set aside"
  elif [ "$kind" = damaged ] && ! cmp -s "$aside" "$work/options-damaged.bytes"; then fail "options.json $kind" "the set-aside file is not the damaged one"
  elif ! shown "$d/r.json" "The options file options.json was damaged"; then fail "options.json $kind" "the player was not told"
  elif shown "$d/r.json" "MARKER"; then fail "options.json $kind" "the notice shows what the file held"
  elif kept "options.json $kind" "$d" "$d/r.json"; then pass "options.json $kind (set aside as $(basename "$aside"))"; fi
done

if [ "$(id -u)" -ne 0 ]; then
  echo "store-faults: full disk and read-only folder skipped (they need root to mount a small tmpfs and a read-only folder)"
else
  # --- a read-only data folder: plays on what it holds, nothing set aside
  d="$work/ro"; good "$work/ro-src"; mkdir -p "$d"
  if mount --bind "$work/ro-src" "$d" && mounts+=("$d") && mount -o remount,ro,bind "$d"; then
    if game "$d" "$d.json" --set City=2 && kept "read-only folder" "$d" "$d.json" && shown "$d.json" "cannot be saved"; then pass "read-only folder"
    else fail "read-only folder" "$(tail -2 "$d.json.out")"; fi
    # An option changed on a read-only folder: told at once, the old file left as it was.
    cp "$d/options.json" "$work/ro-options.before" 2>/dev/null || : >"$work/ro-options.before"
    if game "$d" "$d.opt.json" --input-script "$work/change-option.txt" && shown "$d.opt.json" "Invert camera tilt: On" \
       && shown "$d.opt.json" "Options cannot be saved"; then
      if [ -e "$d/options.json" ] && ! cmp -s "$d/options.json" "$work/ro-options.before"; then fail "read-only folder, an option changed" "the file changed"
      else pass "read-only folder, an option changed (told at once, the file as it was)"; fi
    else fail "read-only folder, an option changed" "not told ($(tail -1 "$d.opt.json.out"))"; fi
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
        # An option changed on the full disk: told at once, the old options file whole.
        # (A file of the options as they were, written while there was room.)
        printf '{"mouseSensitivity": 2}' >"$work/full-options.before"; rm -f "$d/filler"; cp "$work/full-options.before" "$d/options.json"
        dd if=/dev/zero of="$d/filler" bs=4k 2>/dev/null
        if game "$d" "$work/full-opt.json" --input-script "$work/change-option.txt" && shown "$work/full-opt.json" "Options cannot be saved: the disk is full"; then
          cmp -s "$d/options.json" "$work/full-options.before" && pass "full disk, an option changed (told at once, the old file whole)" \
            || fail "full disk, an option changed" "the options file changed"
        else fail "full disk, an option changed" "not told"; fi
        # A slot saved in the village onto the full disk: the old slot stays whole on disk (its cash 777).
        if "${app[@]}" --headless --scene Field1 --frames 150 --data-dir "$d" --input-script "$work/save-slot.txt" --report "$work/full-slot.json" >"$work/full-slot.out" 2>&1 \
           && shown "$work/full-slot.json" "disk is full"; then
          [ "$(ondisk "$d" Cash0)" = 777 ] && [ "$(ondisk "$d" Name0)" = Bruiser ] && pass "full disk, a slot saved (told, the old slot whole on disk)" \
            || fail "full disk, a slot saved" "the slot on disk holds Cash0 $(ondisk "$d" Cash0)"
        else fail "full disk, a slot saved" "not told or not played"; fi
        # A recording onto the full disk: it stops, the game goes on, and the cut file is refused in one line.
        rm -f "$d/filler"; dd if=/dev/zero of="$d/filler" bs=1k count=$(( $(df -k --output=avail "$d" | tail -1) - 16 )) 2>/dev/null
        if "${app[@]}" --headless --scene MainMenu --frames 6000 --data-dir "$work/rec-data" --record "$d/cut.replay" >"$work/rec.out" 2>"$work/rec.err"; then
          if ! grep -q "Recording stopped" "$work/rec.err"; then fail "full disk, recording" "the player was not told ($(tail -1 "$work/rec.err"))"
          else
            "${app[@]}" --headless --replay "$d/cut.replay" >/dev/null 2>"$work/replay.err"; rc=$?
            if [ "$rc" = 2 ] && [ "$(wc -l <"$work/replay.err")" = 1 ] && grep -q "cut" "$work/replay.err"; then pass "full disk, recording (stopped and told; the cut file refused: $(cut -c1-90 "$work/replay.err"))"
            else fail "full disk, recording" "the cut file was not refused cleanly (exit $rc)"; fi
          fi
        else fail "full disk, recording" "the game stopped (exit $?)"; fi
        rm -f "$d/filler" "$d/cut.replay"
        game "$d" "$work/full2.json" --set Rampage=6 && [ "$(value "$work/full2.json" Rampage)" = 6 ] && [ "$(value "$work/full2.json" TotalScore)" = 750 ] \
          && pass "space back: writes land, nothing lost" || fail "space back" "Rampage $(value "$work/full2.json" Rampage)"
      fi
    else fail "full disk" "the game did not play"; fi
  else echo "store-faults: full disk skipped (tmpfs could not be mounted)"; fi
fi

[ "$failed" -eq 0 ] && echo "store-faults: all cases held" || { echo "store-faults: $failed case(s) failed" >&2; exit 1; }
