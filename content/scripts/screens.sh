#!/usr/bin/env bash
# Pictures of every scene and one contact sheet of them all:
#   bash content/scripts/screens.sh [SCENE...]      (all scenes when none is named; needs xvfb-run)
# Each scene is shot at its start, and at each moment a script of content/scripts leads it to (mid, end):
# a script says which with a comment "# shot: SCENE MOMENT" near its top, or by its name, SCENE_mid.txt
# or SCENE_end.txt (content/README.md, "Pictures of every scene"). The pictures go to shots/ (or $SHOTS)
# as SCENE_MOMENT.png, joined in shots/contact_sheet.png with each one's name under it.
# The app is built once in Release; TINYOVEN_OUT, when set, says where the build goes.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
out="${SHOTS:-shots}"
mkdir -p "$out"
export TINYOVEN_ART_CACHE="${TINYOVEN_ART_CACHE:-/tmp/tinyoven-screens-art}"
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
app=(dotnet run --project src/TinyOven -c Release --no-build --)
settings="$(mktemp -d -t tinyoven-screens.XXXXXX)"
trap 'rm -rf "$settings"' EXIT

failed=0
plan="$("${app[@]}" --screens-plan "$@" --content content)"
while IFS=$'\t' read -r name scene moment script seconds; do
    [ -n "$name" ] || continue
    args=(--scene "$scene" --content content --settings "$settings/$name.json" --screenshot "$out/$name.png" --seconds "$seconds")
    [ "$script" != "-" ] && args+=(--script "$script")
    # Every picture starts from empty settings, as a first play does.
    if xvfb-run -a -s "-screen 0 1920x1080x24" "${app[@]}" "${args[@]}" </dev/null >"$out/$name.log" 2>&1; then
        echo "$out/$name.png"
        rm -f "$out/$name.log"
    else
        echo "$name: failed, see $out/$name.log" >&2
        failed=1
    fi
done <<<"$plan"
"${app[@]}" --contact-sheet "$out" "$@" --content content
exit $failed
