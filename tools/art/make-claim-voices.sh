#!/bin/sh
# Speaks the claim words into the game's sound clips (mono 16-bit WAV, like the other clips).
# Needs espeak-ng (apt-get install espeak-ng); the clips are committed, so a build does not.
set -e
out="$(dirname "$0")/../../content/Resources/SoundManager/Sounds"
for pair in "hu:胡" "peng:碰" "gang:杠"; do
  espeak-ng -v cmn -s 150 -a 180 -w "$out/${pair%%:*}.wav" "${pair#*:}"
done
