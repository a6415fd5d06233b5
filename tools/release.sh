#!/usr/bin/env bash
# Release archives of the game, one per platform:
#   tools/release.sh [--self-contained] linux-x64|win-x64|osx-arm64|osx-x64|all
# writes artifacts/Pelmora-<version>-<platform>.zip (and .tar.gz for Linux). Framework-dependent unless
# --self-contained (those archive names end in -self-contained). PELMORA_ARTIFACTS_DIR writes elsewhere.
set -euo pipefail

platforms=(linux-x64 win-x64 osx-arm64 osx-x64)
goal_mib=40

usage() {
  echo "usage: tools/release.sh [--self-contained] linux-x64|win-x64|osx-arm64|osx-x64|all" >&2
  exit 2
}

self_contained=false
chosen=()
for a in "$@"; do
  case "$a" in
    --self-contained) self_contained=true ;;
    all) chosen=("${platforms[@]}") ;;
    -h|--help) usage ;;
    *)
      known=false
      for p in "${platforms[@]}"; do [ "$a" = "$p" ] && known=true; done
      $known || { echo "release.sh: unknown platform '$a'" >&2; usage; }
      chosen+=("$a")
      ;;
  esac
done
[ "${#chosen[@]}" -gt 0 ] || usage

for tool in zip tar gzip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release.sh: '$tool' is needed (Debian: apt-get install $tool)" >&2; exit 1; }
done

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${PELMORA_ARTIFACTS_DIR:-$root/artifacts}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$out/work"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version="$(dotnet msbuild "$root/src/Pelmora.Desktop/Pelmora.Desktop.csproj" -getProperty:Version -nologo)"
[ -n "$version" ] || { echo "release.sh: no Version in Directory.Build.props" >&2; exit 1; }

rm -rf "$work"
mkdir -p "$work"
echo "== icons"
if ! PELMORA_CONTENT_DIR="$root/content" dotnet run -c Release --project "$root/tools/Pelmora.Tool" -- icons "$work/icons" >"$work/icons.log" 2>&1; then
  cat "$work/icons.log" >&2
  exit 1
fi

info_plist() {
  cat <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Pelmora</string>
  <key>CFBundleDisplayName</key><string>Pelmora</string>
  <key>CFBundleIdentifier</key><string>com.ferrowind.pelmora</string>
  <key>CFBundleExecutable</key><string>Pelmora</string>
  <key>CFBundleIconFile</key><string>Pelmora</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
}

mib() { awk -v b="$1" 'BEGIN { printf "%.1f", b / 1048576 }'; }
folder_bytes() { find "$1" -type f -printf '%s\n' | awk '{ s += $1 } END { print s + 0 }'; }

summary=()
over=false
for platform in "${chosen[@]}"; do
  name="Pelmora-$version-$platform"
  $self_contained && name="$name-self-contained"
  echo "== $name"
  stage="$work/$name"
  case "$platform" in
    osx-*) bin="$stage/Pelmora.app/Contents/MacOS" ;;
    *) bin="$stage" ;;
  esac
  extra=()
  case "$platform" in
    win-*) extra=("-p:PelmoraIcoFile=$work/icons/Pelmora.ico" "-p:PelmoraGuiApp=true") ;;
  esac
  dotnet publish "$root/src/Pelmora.Desktop/Pelmora.Desktop.csproj" -c Release -r "$platform" \
    --self-contained "$self_contained" -o "$bin" -nologo -v quiet "${extra[@]}" >"$work/publish.log" 2>&1 ||
    { cat "$work/publish.log" >&2; exit 1; }
  # Only this platform's natives and no native debug files belong in the archive.
  if find "$bin" -name '*.pdb' ! -name 'Pelmora*.pdb' | grep -q .; then
    echo "release.sh: debug files of third-party libraries in $bin" >&2; exit 1
  fi
  [ -d "$bin/content" ] || { echo "release.sh: no content folder beside the executable in $bin" >&2; exit 1; }
  case "$platform" in
    linux-*)
      mkdir -p "$stage/icons"
      cp "$work"/icons/icon-*.png "$stage/icons/"
      ;;
    osx-*)
      mkdir -p "$stage/Pelmora.app/Contents/Resources"
      cp "$work/icons/Pelmora.icns" "$stage/Pelmora.app/Contents/Resources/"
      info_plist >"$stage/Pelmora.app/Contents/Info.plist"
      ;;
  esac
  chmod -R u=rwX,go=rX "$stage"
  [ -f "$bin/Pelmora" ] && chmod 755 "$bin/Pelmora"

  archives=("$out/$name.zip")
  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  (cd "$work" && zip -qr -X "$out/$name.zip" "$name")
  if [[ "$platform" == linux-* ]]; then
    tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
    archives+=("$out/$name.tar.gz")
  fi
  unpacked="$(folder_bytes "$stage")"
  for a in "${archives[@]}"; do
    size="$(stat -c %s "$a")"
    summary+=("$(basename "$a")|$(mib "$size") MiB|$(mib "$unpacked") MiB")
    if ! $self_contained && [ "$size" -gt $((goal_mib * 1048576)) ]; then over=true; fi
  done
done
rm -rf "$work"

echo
echo "| Archive | Archive size | Unpacked folder |"
echo "|---|---:|---:|"
for line in "${summary[@]}"; do echo "| ${line//|/ | } |"; done
if $over; then
  echo "release.sh: a framework-dependent archive is larger than $goal_mib MiB" >&2
  exit 1
fi
