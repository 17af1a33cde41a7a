#!/usr/bin/env bash
# The release archive a player downloads: made for linux-x64, unpacked into an empty folder and booted from there to
# the main menu, with no .NET SDK on the PATH and nothing of the repository beside it.
set -euo pipefail
out=$1
dir="$out/package"
rm -rf "$dir" && mkdir -p "$dir/unpacked" "$dir/home"
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- package linux-x64 --out "$dir"
tar -xzf "$dir/RoriVevu-linux-x64.tar.gz" -C "$dir/unpacked"
game="$dir/unpacked/RoriVevu"
[ -x "$game/RoriVevu" ] || { echo "ci: the archive has no runnable RoriVevu"; exit 1; }
[ -f "$game/README.txt" ] || { echo "ci: the archive has no player's README"; exit 1; }
cat > "$dir/menu.play" <<PLAY
# A fresh data folder: the consent, the splash, then the main menu.
1.0 press AcceptGdprButton
13.5 expect-scene Main
14.0 screenshot $dir/menu.png
14.5 quit
PLAY
# A PATH of the system's programs without dotnet, and no other environment: the game must carry its own runtime.
mkdir -p "$dir/path"
for f in /usr/local/bin/* /usr/bin/* /bin/*; do
  n=$(basename "$f")
  [ "$n" = dotnet ] || [ -e "$dir/path/$n" ] || ln -s "$f" "$dir/path/$n"
done
env -i PATH="$dir/path" sh -c 'command -v dotnet' >/dev/null && { echo "ci: dotnet is still on the PATH of the archive's run"; exit 1; }
( cd "$dir/unpacked" && env -i PATH="$dir/path" HOME="$dir/home" xvfb-run -a -s "-screen 0 1280x720x24" \
    ./RoriVevu/RoriVevu --data-dir "$dir/data" --fixed-step --play "$dir/menu.play" >"$dir/stdout.txt" 2>"$dir/stderr.txt" ) \
  || { echo "ci: the unpacked archive did not reach the main menu"; grep -v ALSA "$dir/stderr.txt" | tail -20; exit 1; }
dotnet run -c Release --no-build --project tools/RoriVevu.Tools -- check-image "$dir/menu.png"
echo "ci: the linux-x64 archive boots from an empty folder to the main menu"
