#!/usr/bin/env bash
# Shoots every fish's three skills at their peaks in stage 1 against Preman (the screenshot
# runner with each fish's scripted input and shot lines at the frames below) and lays them out
# as docs/screenshots/skills.png, a row per fish, skills 1, 2 and 3 left to right, and one row
# per fish as docs/screenshots/<fish>-skills.png. Needs ImageMagick's montage. Without a DISPLAY
# the runner brings up its own Xvfb.
#   tools/skill-sheet/run.sh
# When a kit's timing changes, move its frames here (each input's comment names its peaks). A lent
# fish built on a roster fish plays that fish's input.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
inputs="$root/tools/Gillbrawl.SceneShot/inputs"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# fish ID, input, and for skills 1, 2, 3: input file (empty: the fish's own) and frame.
rows=(
  "Cupang:Plakat plakat plakat:352 plakat-spin:500 plakat:541"
  "Cupang:Halfmoon halfmoon halfmoon:350 halfmoon:540 halfmoon:840"
  "Cupang:Naga naga naga:430 naga:490 naga:345"
  "Cupang:Varnok varnok varnok:368 varnok:560 varnok:745"
  "Cupang:Serit serit serit:326 serit:411 serit:500"
  "Cupang:Slayer slayer slayer:335 slayer:486 slayer:410"
  "Cupang:Alam alam alam:350 alam:452 alam:578"
  "Cupang:Ombak ombak ombak:352 ombak:475 ombak:560"
  "Cupang:OmbakPasang ombakpasang ombak:352 ombak:475 ombak:560"
)

dotnet build -c Release "$root/tools/Gillbrawl.SceneShot" -v q -nologo > /dev/null
shot() { # fish input frame file
  local script="$work/$2-$3.txt"
  { grep -v '^[0-9]* *shot ' "$inputs/$2.txt"; echo "$3 shot $4"; } > "$script"
  dotnet "$root/tools/Gillbrawl.SceneShot/bin/Release/net10.0/Gillbrawl.SceneShot.dll" "Arena Kampung" "$(( $3 + 1 ))" \
    "$work/last.png" --stage stages/KampungUji_1 --team "$1" --input "$script" > "$work/log.txt" 2>&1 \
    || { cat "$work/log.txt" >&2; exit 1; }
  [ -f "$work/$4" ] || { echo "skill-sheet: no shot $4 from $2 at frame $3" >&2; exit 1; }
}

tiles=()
for row in "${rows[@]}"; do
  read -r fish name s1 s2 s3 <<< "$row"
  fishtiles=()
  for n in 1 2 3; do
    spec="s$n"; spec="${!spec}"
    shot "$fish" "${spec%%:*}" "${spec##*:}" "$name-sk$n.png"
    fishtiles+=("$work/$name-sk$n.png")
  done
  montage "${fishtiles[@]}" -tile 3x1 -geometry 488x274+0+2 -background '#0b2a3a' "$out/$name-skills.png"
  tiles+=("${fishtiles[@]}")
  echo "skill-sheet: $name"
done
montage "${tiles[@]}" -tile 3x9 -geometry 408x230+0+12 -background '#0b2a3a' "$out/skills.png"
echo "skill-sheet: wrote $out/skills.png and a row per fish"
