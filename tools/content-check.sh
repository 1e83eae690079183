#!/usr/bin/env bash
# Runs every content generator into a temporary folder and compares what it writes with content/: each
# generated file must be in content/, tracked by git, with the same bytes. Names each file that differs
# and the generator to run. Usage: tools/content-check.sh. Exit 0 when content/ matches its generators.
set -uo pipefail
cd "$(dirname "$0")/.."

# the generators that write into content/; each takes --out DIR and writes the same relative paths there
generators=(tools/content-gen/gen.py tools/screen-templates.py tools/clip-shaders.py tools/uiviewer-toolkit.py)

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
tracked="$out/tracked"
in_git=0
if git ls-files -z content >"$tracked" 2>/dev/null && [ -s "$tracked" ]; then in_git=1; fi

bad=0
checked=0
for gen in "${generators[@]}"; do
  dir="$out/$(basename "$gen" .py)"
  mkdir -p "$dir"
  if ! python3 "$gen" --out "$dir" >"$dir.log" 2>&1; then
    echo "content check: $gen failed:"
    tail -n 20 "$dir.log"
    bad=1
    continue
  fi
  while IFS= read -r -d '' file; do
    rel=content/${file#"$dir"/}
    checked=$((checked + 1))
    if [ ! -f "$rel" ]; then
      echo "content check: $rel is written by $gen but missing; run python3 $gen and commit it"
      bad=1
    elif ! cmp -s "$file" "$rel"; then
      echo "content check: $rel differs from what $gen writes; run python3 $gen and commit the result"
      bad=1
    elif [ "$in_git" = 1 ] && ! grep -qzxF -- "$rel" "$tracked"; then
      echo "content check: $rel is written by $gen but not committed; git add it"
      bad=1
    fi
  done < <(find "$dir" -type f -print0 | sort -z)
done

if [ "$bad" = 0 ]; then echo "content check: $checked generated files match content/"; fi
[ "$bad" = 0 ]
