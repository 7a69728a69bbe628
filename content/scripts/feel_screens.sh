#!/usr/bin/env bash
# Screenshots of the play feel on Scene1: a wrong tap's wiggle, a held ingredient, a glide home caught
# mid-flight and the idle hint: shots/feel_wiggle.png, shots/feel_held.png, shots/feel_glide.png,
# shots/feel_idle.png (run from anywhere; needs xvfb-run). TINYOVEN_OUT, when set, says where the build goes.
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
cd "$repo"
mkdir -p shots
dotnet build src/TinyOven -c Release -v quiet -nologo >/dev/null
settings="$(mktemp -d -t feel-settings.XXXXXX)"
trap 'rm -rf "$settings"' EXIT

for name in wiggle held glide idle; do
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/TinyOven -c Release --no-build -- \
        --scene Scene1 --content content --settings "$settings/settings.json" --seconds 30 \
        --script "content/scripts/feel_$name.txt" --screenshot "shots/feel_$name.png"
done
echo "shots: $repo/shots/feel_wiggle.png $repo/shots/feel_held.png $repo/shots/feel_glide.png $repo/shots/feel_idle.png"
