#!/usr/bin/env bash
# Makes every release archive from a Linux machine into artifacts/ (or those of the runtimes named):
#   flickfall-VERSION-linux-x64.tar.gz        the program `flickfall`, its desktop entry, icons, licences, README
#   flickfall-VERSION-windows-x64.zip         Flickfall.exe (windowed, the icon inside), licences, README
#   flickfall-VERSION-windows-x64-setup.exe   the same as an installer, when makensis is installed
#   flickfall-VERSION-macos-x64.zip, -macos-arm64.zip   Flickfall.app (unsigned), licences, README
# Each is self-contained: nothing to install first. Linux gets a NativeAOT build (it needs clang or gcc and zlib's
# headers here: Debian clang zlib1g-dev), the others trimmed, ReadyToRun, single-file builds (trimming halves the
# archives); the game's own assemblies are kept whole (Directory.Build.props), so the host's reflection finds all.
# Usage: build/release.sh [linux-x64] [win-x64] [osx-x64] [osx-arm64]
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
artifacts="$repo/artifacts"
work="$artifacts/work"
package="$repo/build/package"
runtimes=("$@")
[ "${#runtimes[@]}" -gt 0 ] || runtimes=(linux-x64 win-x64 osx-x64 osx-arm64)

for tool in tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release: '$tool' is needed (Debian: apt-get install $tool)" >&2; exit 1; }
done

packages="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')"

# A self-contained, trimmed, ReadyToRun, single-file build; with "native", NativeAOT (Linux only: it compiles for
# the machine it runs on).
publish() {
  local rid="$1" out="$2" kind="${3:-}"
  local how=(-p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishTrimmed=true)
  [ "$kind" != native ] || how=(-p:PublishAot=true)
  rm -rf "$out"
  dotnet publish "$repo/src/Flickfall.Desktop" -c Release -r "$rid" --self-contained \
    "${how[@]}" -p:DebugType=none -p:DebugSymbols=false -o "$out" -v quiet -nologo
}

# The licences every archive carries: ours, the notices, and the texts they point to.
licences() {
  local into="$1" rid="$2" notes="$3"
  mkdir -p "$into/licenses"
  cp "$repo/LICENSE" "$into/LICENSE$notes"
  cp "$repo/THIRD-PARTY-NOTICES.md" "$into/"
  cp "$repo/assets/fonts/LICENSE.txt" "$into/licenses/DejaVu-font-LICENSE.txt"
  cp "$repo/assets/fonts/LICENSE-NotoSansCJK.txt" "$into/licenses/NotoSansCJK-font-LICENSE.txt"
  local runtime
  runtime="$(ls -d "$packages"/microsoft.netcore.app.runtime."$rid"/*/ | sort -V | tail -n 1)"
  cp "$runtime/LICENSE.TXT" "$into/licenses/dotnet-LICENSE.txt"
  cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$into/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  sed "s/@VERSION@/$version/g" "$package/README.txt" > "$into/README$notes"
}

linux() {
  local name="flickfall-$version-linux-x64" out="$work/linux-x64"
  # NativeAOT: it shows the first frame about a third sooner and plays the same run (build/check-nativeaot.sh).
  publish linux-x64 "$out" native
  local dir="$work/$name"
  rm -rf "$dir"
  mkdir -p "$dir/icons"
  cp -r "$out/." "$dir/"
  mv "$dir/Flickfall.Desktop" "$dir/flickfall"
  cp "$repo"/assets/icon/flickfall-*.png "$dir/icons/"
  cp "$package/flickfall.desktop" "$package/install-desktop-entry.sh" "$package/remove-desktop-entry.sh" "$dir/"
  licences "$dir" linux-x64 ""
  tar -C "$work" -czf "$artifacts/$name.tar.gz" "$name"
  echo "release: $artifacts/$name.tar.gz"
}

windows() {
  local name="flickfall-$version-windows-x64" out="$work/win-x64"
  publish win-x64 "$out"
  local dir="$work/$name/Flickfall"
  rm -rf "$work/$name"
  mkdir -p "$dir"
  cp -r "$out/." "$dir/"
  mv "$dir/Flickfall.Desktop.exe" "$dir/Flickfall.exe"
  licences "$dir" win-x64 ".txt"
  (cd "$work/$name" && rm -f "$artifacts/$name.zip" && zip -qr "$artifacts/$name.zip" Flickfall)
  echo "release: $artifacts/$name.zip"
  if command -v makensis >/dev/null 2>&1; then
    makensis -V2 -DVERSION="$version" -DSOURCE="$dir" -DICON="$repo/build/icon/flickfall.ico" \
      -DOUTFILE="$artifacts/$name-setup.exe" "$package/installer.nsi"
    echo "release: $artifacts/$name-setup.exe"
  else
    echo "release: makensis is not installed (Debian: apt-get install nsis); no Windows installer" >&2
  fi
}

macos() {
  local rid="$1" arch="${1#osx-}"
  local name="flickfall-$version-macos-$arch" out="$work/$rid"
  publish "$rid" "$out"
  local dir="$work/$name" app="$work/$name/Flickfall.app"
  rm -rf "$dir"
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -r "$out/." "$app/Contents/MacOS/"
  mv "$app/Contents/MacOS/Flickfall.Desktop" "$app/Contents/MacOS/Flickfall"
  chmod +x "$app/Contents/MacOS/Flickfall"
  sed "s/@VERSION@/$version/g" "$package/Info.plist" > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp "$repo/build/icon/flickfall.icns" "$app/Contents/Resources/"
  licences "$dir" "$rid" ".txt"
  (cd "$dir" && rm -f "$artifacts/$name.zip" && zip -qry "$artifacts/$name.zip" .)
  echo "release: $artifacts/$name.zip"
}

mkdir -p "$artifacts"
for rid in "${runtimes[@]}"; do
  case "$rid" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-x64 | osx-arm64) macos "$rid" ;;
    *) echo "release: unknown runtime '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
