#!/usr/bin/env bash
# Delay from a wheel notch to the first frame on screen that shows it, for a window with a picture open and at rest,
# measured from outside the process: XTest sends the notch, the window's pixels are read back until they change.
#   tools/input-latency.sh [regions] [trials]      default 20000 regions, 40 trials
# Needs a display and python3-xlib (apt-get install -y python3-xlib); without a display:
#   xvfb-run -a -s "-screen 0 1920x1080x24" tools/input-latency.sh
set -euo pipefail
cd "$(dirname "$0")/.."
regions=${1:-20000}
trials=${2:-40}

. tools/idle-picture.sh
open_idle_picture "$regions"
sleep 2 # let the first frames after opening pass
/usr/bin/python3 tools/input-latency.py "$trials" ${VERBOSE:+-v}
kill -TERM "$runner"
wait "$runner" || true
