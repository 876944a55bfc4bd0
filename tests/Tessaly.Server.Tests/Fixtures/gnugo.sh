#!/bin/sh
# The real GNU Go, which first leaves its process id beside the link through which it was run.
echo $$ >> "$0.pids"
PATH="$PATH:/usr/games" exec gnugo "$@"
