#!/usr/bin/env bash
# Screenshots of the dessert steps Scene2 to Scene5 at their start, midway and at their end, for cake 0
# (the round vanilla cake) and cake 4 (the blueberry box cake): shots/dessert_<step>_cake<N>_<moment>.png,
# 24 pictures (run from anywhere; needs xvfb-run). Each step is started on its own with --cake N.
# The app is built once in Release.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
settings="$(mktemp -t dessert-settings.XXXXXX.json)"
trap 'rm -f "$settings"' EXIT

shot() { # step, cake, moment, then the app's extra arguments
    local step="$1" cake="$2" moment="$3"
    shift 3
    rm -f "$settings"
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene "$step" --cake "$cake" --content content --settings "$settings" \
        --screenshot "shots/dessert_${step,,}_cake${cake}_${moment}.png" "$@" >/dev/null
}

for cake in 0 4; do
    for step in Scene2 Scene3 Scene4 Scene5; do
        s="${step,,}"
        shot "$step" "$cake" start --seconds 1.5
        shot "$step" "$cake" mid --script "content/scripts/dessert_${s}_mid.txt" --seconds 30
        shot "$step" "$cake" end --script "content/scripts/dessert_${s}_end.txt" --seconds 30
    done
done
ls shots/dessert_*.png
