#!/bin/sh
# Another engine that speaks the Go Text Protocol, named in place of GNU Go.
echo $$ >> "$0.pids"
while IFS= read -r line; do
  case "$line" in
    name) printf '= Other Engine\n\n' ;;
    *) printf '= \n\n' ;;
  esac
done
