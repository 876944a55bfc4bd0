#!/bin/sh
# A program that is no Go engine at all, named in place of GNU Go: it echoes what it is given.
echo $$ >> "$0.pids"
exec cat
