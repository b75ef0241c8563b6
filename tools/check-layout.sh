#!/usr/bin/env bash
# Checks the source layout: each top-level type in a file of its own name, engine namespaces that follow
# folders, and the ban on native calls outside the engine. Exits non-zero when one of them fails.
#   tools/check-layout.sh            all checks
#   tools/check-layout.sh --no-build skip the build that proves a native call from the app is refused
set -euo pipefail
cd "$(dirname "$0")/.."

files=$(git ls-files '*.cs' | grep -Ev '(^|/)(obj|bin)/')

# Top-level types start in column 0 (file-scoped namespaces; the formatter keeps it so).
decl='^(public |internal |file )?((abstract|sealed|static|partial|readonly|unsafe|ref|new) )*(class|struct|interface|enum|record|record struct|delegate [^ ]+) +[A-Za-z_][A-Za-z0-9_]*'
total=0
own=0
misplaced=()
for f in $files; do
  base=$(basename "$f" .cs)
  base=${base%%.*}        # Name.Part.cs holds a part of Name
  base=${base%%\{*}       # Name{T}.cs holds the generic Name<T>
  while IFS= read -r line; do
    [ -z "$line" ] && continue
    name=$(sed -E 's/\(.*//; s/<.*//; s/.* ([A-Za-z_][A-Za-z0-9_]*)$/\1/' <<<"$line")
    total=$((total + 1))
    if [ "$name" = "$base" ]; then own=$((own + 1)); else misplaced+=("$f: $name"); fi
  done < <(grep -E "$decl" "$f" | sed -E 's/[[:space:]]*[:{(].*$//; s/[[:space:]]+where .*//' || true)
done
pct=$(( total == 0 ? 100 : own * 100 / total ))
echo "Types in a file of their own name: $own of $total ($pct %)"
for m in "${misplaced[@]}"; do echo "  elsewhere: $m"; done
status=0
if [ "$pct" -lt 95 ]; then echo "FAIL: under 95 %" >&2; status=1; fi

# Engine namespaces follow folders: src/Huebook.Engine/UI/Events -> Huebook.Engine.UI.Events.
bad=0
for f in $(grep '^src/Huebook.Engine/' <<<"$files"); do
  dir=$(dirname "${f#src/Huebook.Engine/}")
  want="Huebook.Engine"
  [ "$dir" != "." ] && want="Huebook.Engine.${dir//\//.}"
  got=$(grep -m1 -E '^namespace ' "$f" | sed -E 's/^namespace ([A-Za-z0-9_.]+).*/\1/' || true)
  if [ "$got" != "$want" ]; then echo "  namespace: $f is '$got', its folder says '$want'"; bad=$((bad + 1)); fi
done
echo "Engine files whose namespace is not their folder's: $bad"
[ "$bad" -eq 0 ] || status=1

# A native call from the app must fail the build.
if [ "${1:-}" != "--no-build" ]; then
  probe=src/Huebook/LayoutProbe.cs
  trap 'rm -f "$probe"' EXIT
  printf 'namespace Huebook;\n\ninternal static class LayoutProbe\n{\n    public static int Width() => Raylib_cs.Raylib.GetScreenWidth();\n}\n' >"$probe"
  if out=$(dotnet build src/Huebook/Huebook.csproj -nologo -v q 2>&1); then
    echo "FAIL: a call to Raylib from the app built" >&2; status=1
  elif grep -q 'RS0030' <<<"$out"; then
    echo "A call to Raylib from the app is refused (RS0030)."
  else
    echo "FAIL: the probe build failed for another reason:" >&2; echo "$out" | tail -5 >&2; status=1
  fi
  rm -f "$probe"
  dotnet build src/Huebook/Huebook.csproj -nologo -v q >/dev/null 2>&1 || true
fi
exit $status
