#!/usr/bin/env bash
# Screenshots of Scene1 at its start, in the middle of the milk's pour and at the final confetti
# (shots/Scene1_start.png, shots/Scene1_mid.png, shots/Scene1_end.png and their contact sheet):
# the pictures of every scene, for this one scene.
exec bash "$(dirname "${BASH_SOURCE[0]}")/screens.sh" Scene1 "$@"
