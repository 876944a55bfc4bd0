#!/bin/sh
# A GNU Go that cannot start, as one without its files: it says why on standard error and exits. It first leaves its
# process id beside the link through which it was run.
echo $$ >> "$0.pids"
echo "gnugo: cannot read the pattern database" >&2
exit 1
