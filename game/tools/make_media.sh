#!/usr/bin/env bash
# Writes the sample's sound and video into res/music/ and res/avi/ with the ffmpeg command:
# a theme tone, a short click effect, and a 4-second test-pattern clip with a tone.
# Run from anywhere: bash game/tools/make_media.sh (needs ffmpeg; ./play's set-up installs it).
set -euo pipefail
game=$(cd "$(dirname "$0")/.." && pwd)
ff=(ffmpeg -v error -y -nostdin)
mkdir -p "$game/res/music" "$game/res/avi"
# A soft chord that loops cleanly (4 s, whole periods of 220, 277.5 and 330 Hz).
"${ff[@]}" -f lavfi -i "aevalsrc=0.2*sin(2*PI*220*t)+0.12*sin(2*PI*277.5*t)+0.1*sin(2*PI*330*t):s=44100:d=4:c=stereo" \
  -c:a libvorbis -q:a 3 -map_metadata -1 -fflags +bitexact "$game/res/music/theme.ogg"
"${ff[@]}" -f lavfi -i "aevalsrc=0.5*sin(2*PI*880*t)*exp(-20*t):s=44100:d=0.25:c=stereo" \
  -c:a libvorbis -q:a 3 -map_metadata -1 -fflags +bitexact "$game/res/music/click.ogg"
"${ff[@]}" -f lavfi -i "testsrc2=size=480x270:rate=25:duration=4" \
  -f lavfi -i "aevalsrc=0.3*sin(2*PI*440*t)*(0.6+0.4*sin(2*PI*0.5*t)):s=44100:d=4:c=stereo" \
  -c:v libtheora -q:v 6 -pix_fmt yuv420p -c:a libvorbis -q:a 3 -map_metadata -1 -fflags +bitexact "$game/res/avi/sample.ogv"
