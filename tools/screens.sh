#!/usr/bin/env bash
# Screenshots of the HUD, a toast and the common popups in both languages, at 1280x720, into docs/screens/.
# Each one runs the desktop program on a fresh save under a virtual display: boot, farm, then the
# screen asked for with --show, and a PNG after enough frames for the animations to settle.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screens
mkdir -p "$out"
dotnet build src/Farm.Desktop -c Release -v quiet -nologo >/dev/null
bin=$(ls -d src/Farm.Desktop/bin/Release/net*/ | head -1)
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11 FARM_LOG_QUIET=1
shot() { # name lang [show] [build]
  local name=$1 lang=$2 show=${3:-} build=${4:-}
  local data; data=$(mktemp -d)
  local args=(--data-dir "$data" --lang "$lang" --screenshot "$PWD/$out/$name.png" --frames "${FRAMES:-260}")
  [ -n "$show" ] && args+=(--show "$show")
  [ -n "$build" ] && args+=(--build "$build")
  [ -n "${GUIDE:-}" ] && args+=(--guide "$GUIDE")
  # STAGE="goldmine --zoom 4": a moment of farm play staged once the farm is up.
  [ -n "${STAGE:-}" ] && args+=(--stage ${STAGE})
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin/Farm.dll" "${args[@]}" >/dev/null 2>&1 || echo "screenshot $name failed" >&2
  rm -rf "$data"
  # A 256-colour palette keeps each picture near 250 KB (pngquant, when installed).
  if command -v pngquant >/dev/null && [ -f "$out/$name.png" ]; then
    pngquant --quality 70-90 --speed 1 -f -o "$out/$name.png" "$out/$name.png" || true
  fi
  echo "$out/$name.png"
}
# The pointer resting somewhere (window pixels from the top-left): xdotool moves it once the farm is up.
hover_shot() { # name lang show x y [build]
  local name=$1 lang=$2 show=$3 x=$4 y=$5 build=${6:-}
  local data; data=$(mktemp -d)
  local args=(--data-dir "$data" --lang "$lang" --screenshot "$PWD/$out/$name.png" --frames "${FRAMES:-700}")
  [ -n "$show" ] && args+=(--show "$show")
  [ -n "$build" ] && args+=(--build "$build")
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c 'dotnet "$@" & pid=$!; sleep "${HOVER_AFTER:-8}"; xdotool mousemove --sync '"$x $y"'; wait $pid' \
    _ "$bin/Farm.dll" "${args[@]}" >/dev/null 2>&1 || echo "screenshot $name failed" >&2
  rm -rf "$data"
  if command -v pngquant >/dev/null && [ -f "$out/$name.png" ]; then
    pngquant --quality 70-90 --speed 1 -f -o "$out/$name.png" "$out/$name.png" || true
  fi
  echo "$out/$name.png"
}
# The HUD carries numbers and pictures only, so one picture serves both languages.
shot hud en
for lang in en vi; do
  shot "toast_$lang" "$lang" toast
  shot "settings_$lang" "$lang" settings
  shot "exit_$lang" "$lang" exit
  shot "info_$lang" "$lang" info
  shot "notenough_$lang" "$lang" notenough
done
# The shop: its tab picker and every tab, as a level-6 player with 900 coins sees them (locked and
# unaffordable cards among them).
shot shop_tabs en tabshop farm
for tab in houses combuildings factories farmings decorations; do
  shot "shop_$tab" en "shop-$tab" farm
done
# Land: the expansion popup (one tool short), a parcel being cleared, three parcels open.
shot land_expand en expand farm
shot land_clearing en clearing farm
shot land_three_open en land3 farm
# The summary at a start after a long absence (ripe fields, feed at the mill, a parcel cleared).
# Past the guide: the summary never comes over it.
GUIDE=off shot away_en en away farm
GUIDE=off shot away_vi vi away farm
# Hover and keys: the box over a ripe field and over a shop card, and the key list from the settings.
hover_shot tip_field en "" 592 290 farm
hover_shot tip_shop_card en shop-factories 524 300 farm
shot keys_en en keys
shot keys_vi vi keys
# The gold mine with a dig done and its coin up, digging with its countdown, and the market below its level.
FRAMES=500 STAGE="goldmine --zoom 4" shot goldmine-ready en "" farm
FRAMES=500 STAGE="goldmine-dig --zoom 4.5" shot goldmine-dig en "" farm
FRAMES=500 STAGE="market-closed" shot market-closed_en en "" farm
FRAMES=500 STAGE="market-closed" shot market-closed_vi vi "" farm
