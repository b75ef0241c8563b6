#!/usr/bin/env bash
# CPU used by a window with a picture open and left alone, measured from outside the process:
# utime + stime of /proc/PID/stat (all threads) over a number of seconds, as a share of one core.
#   tools/idle-cpu.sh [regions] [seconds]      default 20000 regions, 10 s
# Needs a display; without one: xvfb-run -a -s "-screen 0 1920x1080x24" tools/idle-cpu.sh
set -euo pipefail
cd "$(dirname "$0")/.."
regions=${1:-20000}
seconds=${2:-10}

. tools/idle-picture.sh
open_idle_picture "$regions"

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
sleep 2 # let the first frames after opening pass
before=$(ticks "$pid")
sleep "$seconds"
after=$(ticks "$pid")
hz=$(getconf CLK_TCK)
awk -v t=$((after - before)) -v hz="$hz" -v s="$seconds" \
  'BEGIN { printf "idle CPU over %d s: %.3f of a core (%d ticks at %d Hz)\n", s, t / hz / s, t, hz }'
kill -TERM "$runner"
wait "$runner" || true
