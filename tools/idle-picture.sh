# Sourced by the measuring scripts: builds the benchmarks, opens a generated picture in a window left alone
# (the benchmark program's idle mode) and waits until it is ready. Sets runner (its process), pid (the app's
# process, from its ready line) and log; the caller's exit stops it.
#   open_idle_picture REGIONS
open_idle_picture() {
  dotnet build bench/Huebook.Benchmarks -c Release -v q -nologo >/dev/null
  local dll=bench/Huebook.Benchmarks/bin/Release/net10.0/Huebook.Benchmarks.dll
  log=$(mktemp)
  dotnet "$dll" idle "$1" >"$log" 2>&1 &
  runner=$!
  trap 'kill -TERM "$runner" 2>/dev/null || true; rm -f "$log"' EXIT
  pid=""
  for _ in $(seq 1 600); do
    pid=$(sed -n 's/^ready: .*pid \([0-9]*\)$/\1/p' "$log")
    [ -n "$pid" ] && break
    kill -0 "$runner" 2>/dev/null || { cat "$log" >&2; echo "the picture did not open" >&2; exit 1; }
    sleep 0.5
  done
  [ -n "$pid" ] || { echo "the picture did not open in time" >&2; exit 1; }
  grep '^ready' "$log"
}
