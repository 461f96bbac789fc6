#!/usr/bin/env bash
# Builds the player packages: self-contained (no .NET needed on the player's machine), ReadyToRun, with the window
# library's native runtime for each platform inside, as dist/SunsideDock-<version>-<platform>.tar.gz (.zip for
# Windows). Usage: tools/package/package.sh [linux-x64] [win-x64] [osx-arm64]   (no argument: all three)
set -euo pipefail
cd "$(dirname "$0")/../.."

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)

version=$(dotnet msbuild src/Game/Game.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "package: could not read the game's version" >&2; exit 1; }
mkdir -p dist
work=dist/build
icon=src/Game/content/assets/Icons/window.png

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) native=libraylib.so; exe=SunsideDock ;;
    win-x64) native=raylib.dll; exe=SunsideDock.exe ;;
    osx-arm64) native=libraylib.dylib; exe=SunsideDock ;;
    *) echo "package: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  name="SunsideDock-$version-$rid"
  out="$work/$name"
  rm -rf "$out"
  echo "package: $name"
  # The ordinary build checks the code's style; the package leaves the doc files out, and the unused-using check
  # refuses to run without them, so style is not checked again here.
  dotnet publish src/Game/Game.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false \
    -o "$out" -nologo -v q
  # Without the native window library the game cannot open its window: never ship a package that lacks it.
  [ -f "$out/$native" ] || { echo "package: $native is missing from $out" >&2; exit 1; }
  [ -f "$out/$exe" ] || { echo "package: $exe is missing from $out" >&2; exit 1; }
  [ -f "$out/assets/Icons/window.png" ] || { echo "package: the assets are missing from $out" >&2; exit 1; }

  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  case "$rid" in
    linux-x64)
      cp "$icon" "$out/sunside-dock.png"
      cp tools/package/sunside-dock.desktop tools/package/install-desktop-entry.sh "$out/"
      chmod +x "$out/$exe" "$out/install-desktop-entry.sh"
      tar -C "$work" -czf "dist/$name.tar.gz" "$name"
      echo "package: dist/$name.tar.gz" ;;
    osx-arm64)
      chmod +x "$out/$exe"
      tar -C "$work" -czf "dist/$name.tar.gz" "$name"
      echo "package: dist/$name.tar.gz" ;;
    win-x64)
      if ! command -v zip >/dev/null 2>&1; then
        if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
          echo "package: installing zip for the Windows archive"
          (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq zip) >/dev/null 2>&1 || true
        fi
        command -v zip >/dev/null 2>&1 || { echo "package: the Windows archive needs zip (apt-get install zip)" >&2; exit 1; }
      fi
      (cd "$work" && zip -qr "../$name.zip" "$name")
      echo "package: dist/$name.zip" ;;
  esac
done
