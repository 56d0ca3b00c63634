#!/usr/bin/env bash
# Records the regression hunts again. Run it after a change to play (and raise
# HuntRecord.CurrentGameVersion): the old files then no longer replay the same way.
set -euo pipefail
cd "$(dirname "$0")"
run=(dotnet run --project ../../../../src/Tarnwick.Desktop -c Release --)
"${run[@]}" --record trapper-normal-won.twk --headless --hunter trapper --level 1 --seed 1 --minutes 10 --map small
"${run[@]}" --record random-hard-10min.twk --headless --hunter random --level 2 --seed 15 --minutes 10 --map small
"${run[@]}" --record idle-hell-lost.twk --headless --hunter idle --level 3 --seed 3 --minutes 10 --map small
