#!/usr/bin/env bash
# Shoots every screen of the game in Indonesian and in English into docs/screenshots/languages/
# (NAME-id.png and NAME-en.png). Each row below is one run of the screenshot runner: the scene, the
# frames, the input script (tools/Gillbrawl.SceneShot/inputs/...), the runner's other options. The
# English run is the same script after English is chosen in the settings panel (a menu scene; its
# frames move on by 200) or from its first frame (a battle or a story launched directly); a script's
# own `shot` lines get the language in their names too.
#   tools/screenshots/languages.sh            every row, four runs at a time
#   tools/screenshots/languages.sh pause pick only the rows of those names
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
out="docs/screenshots/languages"
inputs="tools/Gillbrawl.SceneShot/inputs"
jobs="${JOBS:-4}"
mkdir -p "$out"

# name | scene | frames | input | options
rows=(
  "welcome|Menu Awal|400|home-id.txt|"
  "options|Menu Awal|260|languages/home.txt|"
  "road|Menu Awal|4260|languages/road.txt|"
  "tournament|Menu Awal|200|tournament.txt|"
  "tower|Menu Awal|200|tower.txt|"
  "boss-card|Menu Awal|200|boss-plate.txt|"
  "shop|Menu Awal|300|languages/shop-tabs.txt|"
  "box|Menu Awal|90|shop-box.txt|"
  "bag|Menu Awal|110|languages/bag-pages.txt|"
  "amulets|Menu Awal|160|bag-amulet.txt|"
  "feeding|Menu Awal|120|bag-feed.txt|"
  "pause|Arena Kampung|460|languages/pause.txt|--stage stages/Citarung_1 --team Cupang:Plakat"
  "pick|Arena Kampung|180|languages/pick.txt|--stage stages/KampungUji_3 --team Cupang:Plakat,Cupang:Halfmoon,Cupang:Naga"
  "story-choice|StoryMode|300|story-choice.txt|--stage stages/Citarung_Cerita1 --team Cupang:Naga"
)

dotnet build -c Release tools/Gillbrawl.SceneShot -v q -nologo >/dev/null
shot="tools/Gillbrawl.SceneShot/bin/Release/net10.0/Gillbrawl.SceneShot"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

run_row() {
  local name="$1" scene="$2" frames="$3" input="$4" options="$5" lang="$6"
  local script="$work/$name-$lang.txt"
  local shift=0
  : > "$script"
  if [ "$lang" = en ] && [ "$scene" = "Menu Awal" ]; then
    # As a player does it: the settings panel's language list, English, back.
    shift=200
    printf '%s\n' "10 click Canvas Menu/Tombol/Pengaturan" \
      "20 touch Canvas Pengaturan/Panel Pengaturan/Bahasa" "21 untouch Canvas Pengaturan/Panel Pengaturan/Bahasa" \
      "30 touch Canvas Pengaturan/Dropdown List/Item 1" "31 untouch Canvas Pengaturan/Dropdown List/Item 1" \
      "190 click Canvas Pengaturan/Panel Pengaturan/Kembali" >> "$script"
  elif [ "$lang" = en ]; then
    echo "1 locale en-US" >> "$script"
  fi
  sed -E "s/ shot (.*)\.png$/ shot \1-$lang.png/" "$inputs/$input" \
    | awk -v d="$shift" '/^[0-9]+ / { $1 = $1 + d } { print }' >> "$script"
  frames=$((frames + shift))
  # shellcheck disable=SC2086
  if ! (unset DISPLAY; "$shot" "$scene" "$frames" "$out/$name-$lang.png" --input "$script" $options) \
       > "$work/$name-$lang.log" 2>&1; then
    echo "FAILED $name ($lang): see below" >&2
    cat "$work/$name-$lang.log" >&2
    return 1
  fi
  echo "shot $name ($lang)"
}
export -f run_row
export out inputs shot work

wanted=" $* "
for row in "${rows[@]}"; do
  IFS='|' read -r name scene frames input options <<< "$row"
  if [ $# -gt 0 ] && [[ "$wanted" != *" $name "* ]]; then continue; fi
  for lang in id en; do printf '%s\0' "$name" "$scene" "$frames" "$input" "$options" "$lang"; done
done | xargs -0 -n 6 -P "$jobs" bash -c 'run_row "$@"' _
