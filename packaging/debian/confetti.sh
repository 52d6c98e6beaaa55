#!/bin/sh
# The game lives in /usr/lib/confetti with its pictures, sounds and settings beside it.
exec /usr/lib/confetti/Confetti "$@"
