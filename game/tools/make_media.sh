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
# The first-run intro: the town's name fading in over a slow dusk gradient, with a rising chord (3 s).
font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
"${ff[@]}" -f lavfi -i "gradients=size=640x360:rate=25:duration=3:c0=0x1b2633:c1=0x31577a:c2=0x4a3a24:nb_colors=3:speed=0.02:seed=7" \
  -f lavfi -i "aevalsrc=(0.15*sin(2*PI*220*t)+0.1*sin(2*PI*330*t)*min(1\,t)+0.08*sin(2*PI*440*t)*min(1\,t/2))*min(1\,(3-t)*2):s=44100:d=3:c=stereo" \
  -vf "drawtext=fontfile=$font:text='灰水镇':fontsize=96:fontcolor=0xe8c878:x=(w-text_w)/2:y=(h-text_h)/2-30:alpha='min(1,t/1.2)',drawtext=fontfile=$font:text='Brackwater':fontsize=30:fontcolor=0xf6eedc:x=(w-text_w)/2:y=(h/2)+50:alpha='max(0,min(1,(t-0.8)/1))'" \
  -c:v libtheora -q:v 6 -pix_fmt yuv420p -c:a libvorbis -q:a 3 -map_metadata -1 -fflags +bitexact "$game/res/avi/intro.ogv"
