#!/usr/bin/env bash
# Builds the linux-x64 player package and starts the packaged game the way a player without .NET would: with no
# dotnet on the PATH and, where a private mount namespace can be had (root, unshare), the machine's .NET folder
# hidden under an empty tmpfs. The window must open on $DISPLAY and draw the first scene; the game's own
# screenshot of it is checked for a real picture. Exit 0 when all of that held.
set -uo pipefail
cd "$(dirname "$0")/../.."
[ -n "${DISPLAY:-}" ] || { echo "smoke: no DISPLAY"; exit 1; }

bash tools/package/package.sh linux-x64 || { echo "smoke: the package could not be built"; exit 1; }
version=$(dotnet msbuild src/Game/Game.csproj -getProperty:Version -nologo | tr -d '[:space:]')
archive="dist/SunsideDock-$version-linux-x64.tar.gz"

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$archive" || { echo "smoke: $archive does not unpack"; exit 1; }
game="$tmp/SunsideDock-$version-linux-x64"
mkdir -p "$tmp/bin" "$tmp/home"
shot="$tmp/first.jpg"
run="cd '$game' && command -v dotnet >/dev/null && echo 'smoke: dotnet is on the PATH' && exit 90;
     ./SunsideDock --version && ./SunsideDock --data-dir '$tmp/data' --frames 150 --screenshot '$shot'"
clean_env=(env -i "DISPLAY=$DISPLAY" "HOME=$tmp/home" "PATH=$tmp/bin")

dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)
if [ -n "$dotnet_root" ] && [ "$(id -u)" = 0 ] && command -v unshare >/dev/null &&
   unshare -m /bin/sh -c "mount -t tmpfs none '$dotnet_root'" 2>/dev/null; then
  echo "smoke: running the package with no dotnet on the PATH and $dotnet_root hidden"
  timeout 180 unshare -m /bin/sh -c "mount -t tmpfs none '$dotnet_root' && exec ${clean_env[*]} /bin/sh -c \"$run\"" \
    >"$tmp/out.txt" 2>"$tmp/err.txt"
else
  echo "smoke: running the package with no dotnet on the PATH (no private mount here to hide $dotnet_root too)"
  timeout 180 "${clean_env[@]}" /bin/sh -c "$run" >"$tmp/out.txt" 2>"$tmp/err.txt"
fi
rc=$?
echo "smoke: the packaged game exited $rc and printed:"
sed 's/^/  | /' "$tmp/out.txt" "$tmp/err.txt"

ok=1
[ "$rc" -eq 0 ] || { echo "smoke: FAILED: exit code $rc"; ok=0; }
grep -q "ALSA lib" "$tmp/err.txt" && { echo "smoke: FAILED: the sound library's error flood reached stderr"; ok=0; }
if [ -f "$shot" ]; then
  dotnet run --project tools/package/ShotCheck -c Release -- "$shot" || { echo "smoke: FAILED: the window did not draw"; ok=0; }
else
  echo "smoke: FAILED: no screenshot was written"; ok=0
fi
[ "$ok" -eq 1 ] && echo "smoke: the player package opens its window and draws without .NET"
[ "$ok" -eq 1 ]
