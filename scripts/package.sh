#!/usr/bin/env bash
# Builds the release archives: one per system, self-contained (no .NET needed on the player's machine).
#   bash scripts/package.sh                 all four: linux-x64 win-x64 osx-x64 osx-arm64
#   bash scripts/package.sh linux-x64       only those named
#   OUT=/some/dir bash scripts/package.sh   where the archives go (default: artifacts/)
# Each archive is checked after it is made: the start file, the window library built for that
# system, the player's README and the licences, and no debug symbols.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=${OUT:-$root/artifacts}
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
commit=$(git rev-parse --short=8 HEAD 2>/dev/null || echo unknown)
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

fail() { echo "package: $1" >&2; exit 1; }

# What the player's README says about where things live, per system.
readme() {
  local system=$1 start=$2 saves=$3 options=$4 dest=$5
  awk -v v="$version ($commit)" -v sys="$system" -v start="$start" -v saves="$saves" -v opts="$options" '
    { gsub(/@VERSION@/, v); gsub(/@SYSTEM@/, sys); gsub(/@SAVES@/, saves); gsub(/@OPTIONS@/, opts)
      if ($0 == "@START@") { n = split(start, lines, " ;; "); for (i = 1; i <= n; i++) print lines[i]; next }
      print }' packaging/README-player.txt > "$dest"
}

licences() {
  local rid=$1 dest=$2
  mkdir -p "$dest"
  cp packaging/licenses/*.txt "$dest/"
  local nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
  local jitter; jitter=$(ls -d "$nuget"/jitter2/*/ | sort -V | tail -n 1)
  { echo "Jitter2 (the physics engine)"; echo; cat "$jitter/LICENSE"; echo; echo; cat "$jitter/THIRD-PARTY-NOTICES.txt"; } > "$dest/Jitter2.txt"
  # The .NET runtime the game carries, from the runtime pack it was published with.
  local pack; pack=$(ls -d "$nuget"/microsoft.netcore.app.runtime."$rid"/*/ | sort -V | tail -n 1)
  { echo ".NET runtime"; echo; cat "$pack/LICENSE.TXT"; } > "$dest/dotnet-runtime.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-runtime-third-party-notices.txt"
}

publish() {
  local rid=$1 dir=$2
  shift 2
  # ShippingBuild leaves out the test-only crash flag. Single file: the managed code and the runtime in
  # one start file; the native window and SQLite libraries stay beside it, where the system loader finds them.
  dotnet publish src/Citywreck/Citywreck.csproj -c Release -r "$rid" --self-contained -nologo -v q -o "$dir" \
    -p:ShippingBuild=true -p:PublishSingleFile=true \
    -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en "$@" \
    > "$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log" >&2; fail "dotnet publish for $rid failed (is its runtime pack served?)"; }
}

check() {
  local rid=$1 dir=$2 start=$3 native=$4 arch=$5
  [ -f "$dir/$start" ] || fail "$rid: no start file $start"
  [ -f "$dir/$native" ] || fail "$rid: no window library $native"
  file -b "$dir/$native" | grep -q "$arch" || fail "$rid: $native is not built for $arch: $(file -b "$dir/$native")"
  file -b "$dir/$start" | grep -q "$arch" || fail "$rid: $start is not built for $arch: $(file -b "$dir/$start")"
  if find "$dir" -name '*.pdb' | grep -q .; then fail "$rid: debug symbols in the archive"; fi
}

for rid in "${rids[@]}"; do
  name="citywreck-$version-$rid"
  stage="$work/$name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$stage"
      check "$rid" "$stage" Citywreck libraylib.so "x86-64"
      if [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
        # This one runs here: it knows its version, and the test-only crash flag is not in it.
        "$stage/Citywreck" --version | grep -q "^Citywreck $version " || fail "$rid: --version does not say $version"
        if "$stage/Citywreck" --headless --frames 1 --test-crash main:1 >/dev/null 2>&1; [ $? -ne 2 ]; then
          fail "$rid: the release build still has --test-crash"
        fi
      fi
      cp src/Citywreck/Assets/citywreck.png "$stage/citywreck.png"
      cp packaging/citywreck.desktop packaging/install-desktop-entry.sh "$stage/"
      readme "Linux, x86-64" \
        "Unpack the archive anywhere and run ./Citywreck in its folder (or double-click Citywreck). ;; ./install-desktop-entry.sh adds it to your desktop's application menu with its icon. ;; It needs a desktop with OpenGL 3.3 (any X11 or XWayland session)." \
        '$XDG_DATA_HOME/citywreck (usually ~/.local/share/citywreck)' '$XDG_CONFIG_HOME/citywreck (usually ~/.config/citywreck)' "$stage/README.txt"
      licences "$rid" "$stage/licenses"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      archive="$out/$name.tar.gz"
      ;;
    win-x64)
      publish "$rid" "$stage"
      check "$rid" "$stage" Citywreck.exe raylib.dll "x86-64"
      file -b "$stage/Citywreck.exe" | grep -q "(GUI)" || fail "$rid: Citywreck.exe would open a console window"
      readme "Windows, x64" \
        "Unpack the zip anywhere and double-click Citywreck.exe. ;; From a command prompt, output goes through a pipe: Citywreck.exe --version | more ;; Windows may ask before it starts a program downloaded from the internet: choose More info, then Run anyway." \
        '%APPDATA%\Citywreck (C:\Users\<you>\AppData\Roaming\Citywreck)' '%APPDATA%\Citywreck (the same folder, options.json)' "$stage/README.txt"
      sed -i 's/$/\r/' "$stage/README.txt"
      licences "$rid" "$stage/licenses"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qr9 "$out/$name.zip" "$name")
      archive="$out/$name.zip"
      ;;
    osx-x64|osx-arm64)
      arch=$([ "$rid" = osx-arm64 ] && echo arm64 || echo x86_64)
      app="$stage/Citywreck.app/Contents"
      publish "$rid" "$app/MacOS"
      check "$rid" "$app/MacOS" Citywreck libraylib.dylib "$arch"
      mkdir -p "$app/Resources"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
      cp src/Citywreck/Assets/citywreck.png "$app/Resources/citywreck.png"
      readme "macOS, $([ "$rid" = osx-arm64 ] && echo 'Apple silicon' || echo 'Intel')" \
        "Unpack the zip and open Citywreck.app (move it to Applications if you like). ;; The app is not notarised: the first time, right-click it and choose Open, then Open again." \
        '~/Library/Application Support/Citywreck' '~/Library/Application Support/Citywreck (the same folder, options.json)' "$stage/README.txt"
      licences "$rid" "$stage/licenses"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qry9 "$out/$name.zip" "$name")
      archive="$out/$name.zip"
      ;;
    *) fail "unknown system '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" ;;
  esac
  echo "$(du -h "$archive" | cut -f1)  $archive  (unpacked $(du -sh "$stage" | cut -f1), $(find "$stage" -type f | wc -l) files)"
done
