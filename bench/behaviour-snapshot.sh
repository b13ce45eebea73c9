#!/usr/bin/env bash
# Flies the fixed-seed autopilot in both world modes, with a fresh save and with an upgraded MK5, and
# keeps each run's summary, telemetry and save file in OUT. Two snapshots of the same behaviour are
# byte-identical: `diff -r before after` is how a refactoring shows it changed nothing.
#   bash bench/behaviour-snapshot.sh OUT [APP_DLL]
set -euo pipefail
out=${1:?usage: behaviour-snapshot.sh OUT [APP_DLL]}
here=$(cd "$(dirname "$0")" && pwd)
app=${2:-$here/../src/Kestrovane.App/bin/Release/net10.0/Kestrovane.App.dll}
mkdir -p "$out"
for world in spatial classic; do
  for save in fresh upgraded-mk5; do
    run="$out/$world-$save"
    rm -rf "$run" && mkdir -p "$run"
    [ "$save" = upgraded-mk5 ] && cp "$here/upgraded-mk5.prefs.json" "$run/prefs.json"
    flags=()
    [ "$world" = classic ] && flags+=(--classic-world)
    dotnet "$app" --autopilot "${flags[@]}" --telemetry "$run/telemetry.csv" --prefs "$run/prefs.json" \
      > "$run/summary.txt"
    rm -f "$run/.prefs.json.lock"
  done
done
echo "snapshot in $out"
