#!/usr/bin/env bash
# Plays the play-through in the real window (the screenshot runner: "Menu Awal" on an empty data
# folder, a set clock and seed, fixed 1/60 s frames) and writes the README's gallery to
# docs/screenshots/gallery-*.png: a picture of every screen on the way. Without a DISPLAY the runner
# brings up its own Xvfb. Takes a few minutes (the window is drawn in software under Xvfb).
#   tools/playthrough/run.sh [frames]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
frames="${1:-30000}"
script="$(mktemp --suffix=.txt)"
trap 'rm -f "$script"' EXIT
# The play-through without its quit (the last frame is the options in English), with the shot lines.
grep -v 'Panel Pengaturan/Keluar' "$root/tools/playthrough/playthrough.txt" > "$script"
cat "$root/tools/playthrough/gallery.txt" >> "$script"
dotnet build -c Release "$root/tools/Gillbrawl.SceneShot" -v q -nologo > /dev/null
dotnet "$root/tools/Gillbrawl.SceneShot/bin/Release/net10.0/Gillbrawl.SceneShot.dll" "Menu Awal" "$frames" \
  "$root/docs/screenshots/gallery-options-en.png" --input "$script"
