#!/bin/sh
# The real GNU Go, except that once it is given a 19-line board it never answers, as if it thought for ever. It first
# leaves its process id beside the link through which it was run.
echo $$ >> "$0.pids"
while IFS= read -r line; do
  [ "$line" = "boardsize 19" ] && exec cat > /dev/null
  printf '%s\n' "$line"
done | PATH="$PATH:/usr/games" gnugo "$@"
