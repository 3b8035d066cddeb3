#!/usr/bin/env bash
# Checks the release archives in artifacts/ as a player would meet them:
#   Linux: unpacked into a clean folder and started from another one under a virtual screen, the built-in player
#          plays a few hundred frames; the program must end with 0 and its last picture must not be blank.
#   Windows: Flickfall.exe is a windowed program (PE subsystem 2: no console window beside the game).
#   macOS: each Flickfall.app has its Info.plist, its icon and its program, marked executable.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
artifacts="$repo/artifacts"
frames="${CHECK_FRAMES:-300}"
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
failures=0
fail() { echo "check: FAIL: $*" >&2; failures=$((failures + 1)); }
pass() { echo "check: ok: $*"; }

# Little-endian whole number of N bytes at an offset of a file.
read_le() { od -An -t "u$3" -j "$2" -N "$3" "$1" | tr -d ' '; }

check_linux() {
  local archive="$artifacts/flickfall-$version-linux-x64.tar.gz"
  [ -f "$archive" ] || { fail "$archive is missing"; return; }
  mkdir -p "$scratch/linux/unpacked" "$scratch/linux/elsewhere"
  tar -xzf "$archive" -C "$scratch/linux/unpacked"
  local program="$scratch/linux/unpacked/flickfall-$version-linux-x64/flickfall"
  [ -x "$program" ] || { fail "the archive has no executable flickfall"; return; }
  local shot="$scratch/linux/shot.png" log="$scratch/linux/run.log" code=0
  local run=("$program" --autoplay --frames "$frames" --screenshot "$shot" --data-dir "$scratch/linux/data")
  if [ -z "${DISPLAY:-}" ]; then
    run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
  fi
  (cd "$scratch/linux/elsewhere" && timeout 300 "${run[@]}") >"$log" 2>&1 || code=$?
  if [ "$code" -ne 0 ]; then
    fail "the packaged program ended with $code:"; tail -n 20 "$log" >&2; return
  fi
  [ -s "$shot" ] || { fail "the packaged program wrote no picture"; return; }
  if command -v identify >/dev/null 2>&1; then
    local colours
    colours="$(identify -format '%k' "$shot")"
    [ "$colours" -gt 50 ] || { fail "the picture is blank ($colours colours)"; return; }
    pass "Linux: $frames frames from another folder, exit 0, picture of $colours colours"
  else
    # Without ImageMagick: a blank 1920x1080 PNG packs into a few kilobytes, a frame of the game into hundreds.
    local bytes
    bytes="$(stat -c %s "$shot")"
    [ "$bytes" -gt 100000 ] || { fail "the picture is blank ($bytes bytes)"; return; }
    pass "Linux: $frames frames from another folder, exit 0, picture of $bytes bytes"
  fi
}

check_windows() {
  local archive="$artifacts/flickfall-$version-windows-x64.zip"
  [ -f "$archive" ] || { fail "$archive is missing"; return; }
  mkdir -p "$scratch/windows"
  unzip -q "$archive" -d "$scratch/windows"
  local exe="$scratch/windows/Flickfall/Flickfall.exe"
  [ -f "$exe" ] || { fail "the zip has no Flickfall/Flickfall.exe"; return; }
  local pe magic subsystem
  pe="$(read_le "$exe" 60 4)"
  [ "$(od -An -c -j "$pe" -N 2 "$exe" | tr -d ' ')" = "PE" ] || { fail "Flickfall.exe is not a PE file"; return; }
  magic="$(read_le "$exe" $((pe + 24)) 2)"
  [ "$magic" -eq 523 ] || { fail "Flickfall.exe is not a 64-bit program (optional header magic $magic)"; return; }
  subsystem="$(read_le "$exe" $((pe + 24 + 68)) 2)"
  [ "$subsystem" -eq 2 ] || { fail "Flickfall.exe has subsystem $subsystem, not 2 (windowed): it would open a console"; return; }
  pass "Windows: Flickfall.exe is windowed (subsystem 2)"
  local setup="$artifacts/flickfall-$version-windows-x64-setup.exe"
  if [ -f "$setup" ]; then
    [ "$(read_le "$setup" "$(read_le "$setup" 60 4)" 4)" -eq 17744 ] && pass "Windows: the installer is a PE program" || fail "the installer is not a PE program"
  fi
}

check_macos() {
  local arch="$1" archive="$artifacts/flickfall-$version-macos-$1.zip"
  [ -f "$archive" ] || { fail "$archive is missing"; return; }
  mkdir -p "$scratch/macos-$arch"
  unzip -q "$archive" -d "$scratch/macos-$arch"
  local app="$scratch/macos-$arch/Flickfall.app/Contents"
  [ -f "$app/Info.plist" ] || { fail "macOS $arch: no Info.plist"; return; }
  local icon
  icon="$(grep -A1 CFBundleIconFile "$app/Info.plist" | tail -n 1 | sed 's:.*<string>\(.*\)</string>.*:\1:')"
  [ -s "$app/Resources/$icon" ] || { fail "macOS $arch: the icon '$icon' that Info.plist names is not in Resources"; return; }
  [ "$(head -c 4 "$app/Resources/$icon")" = "icns" ] || { fail "macOS $arch: $icon is not an icns file"; return; }
  grep -q "<string>$version</string>" "$app/Info.plist" || fail "macOS $arch: Info.plist does not carry the version $version"
  [ -x "$app/MacOS/Flickfall" ] || { fail "macOS $arch: Contents/MacOS/Flickfall is missing or not executable"; return; }
  pass "macOS $arch: Flickfall.app has Info.plist, $icon and its program"
}

check_linux
check_windows
check_macos x64
check_macos arm64
if [ "$failures" -gt 0 ]; then
  echo "check: $failures problem(s) with the release archives" >&2
  exit 1
fi
echo "check: every release archive is sound"
