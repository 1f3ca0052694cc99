#!/bin/sh
# Makes the decoder fixtures with other tools, and their reference decodes (16-bit WAV, no dither):
# Ogg Vorbis files by oggenc, decoded by sox through libvorbis; MP3 files by lame, decoded by ffmpeg.
# Needs: sox, vorbis-tools, lame, ffmpeg (Debian packages of those names). Run from this folder.
set -e
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
ref() { sox -D "$1" -b 16 -e signed-integer "$2"; }

# A low-quality 8 kHz file: opening it by decoding a little and seeking back shifted its samples.
sox -R -n -b 16 -r 8000 -c 1 "$tmp/a.wav" synth 1.5 sine 220-1760 vol 0.4
oggenc -Q -q -1 "$tmp/a.wav" -o lowq8k.ogg
ref lowq8k.ogg lowq8k.ref.wav

# Stereo over several pages, for seeks; a copy with one byte of its third page changed; and a chained file.
sox -R -n -b 16 -r 22050 -c 2 "$tmp/b.wav" synth 2.5 sine 300-3000 pinknoise vol 0.4
oggenc -Q -q 0 "$tmp/b.wav" -o pages22k.ogg
cp pages22k.ogg damaged22k.ogg
third=$(grep -abo OggS pages22k.ogg | sed -n 4p | cut -d: -f1)
printf '\377' | dd of=damaged22k.ogg bs=1 seek=$((third + 200)) conv=notrunc status=none
cat lowq8k.ogg pages22k.ogg > chained.ogg
# Two streams of one format chained, which play through.
sox -R -n -b 16 -r 8000 -c 1 "$tmp/a2.wav" synth 1 square 330 vol 0.3
oggenc -Q -q 0 "$tmp/a2.wav" -o lowq8k2.ogg
cat lowq8k.ogg lowq8k2.ogg > chained8k.ogg

# Six channels, one tone each in WAV order (FL 200, FR 300, FC 400, LFE 100, BL 500, BR 600 Hz); oggenc stores them
# in Vorbis order.
sox -R -n -b 16 -r 16000 -c 6 "$tmp/s.wav" synth 1 sine 200 sine 300 sine 400 sine 100 sine 500 sine 600 vol 0.3
oggenc -Q -q 2 "$tmp/s.wav" -o surround.ogg

# MP3 at 48 kHz (variable bit rate, with the encoder's info frame), then the same with an APEv2 and an ID3v1 tag at
# the end, and cut inside a frame.
sox -R -n -b 16 -r 48000 -c 1 "$tmp/m.wav" synth 0.6 sine 200-6000 pinknoise vol 0.4
lame --quiet -V 5 "$tmp/m.wav" tone48k.mp3
ffmpeg -v error -y -i tone48k.mp3 -c:a pcm_s16le tone48k.ref.wav
cp tone48k.mp3 tagged48k.mp3
printf 'APETAGEX\320\007\000\000\070\000\000\000\001\000\000\000\000\000\000\240\000\000\000\000\000\000\000\000' >> tagged48k.mp3
printf '\012\000\000\000\000\000\000\000Title\000Stillwater' >> tagged48k.mp3
printf 'APETAGEX\320\007\000\000\070\000\000\000\001\000\000\000\000\000\000\200\000\000\000\000\000\000\000\000' >> tagged48k.mp3
head -c 128 /dev/zero | sed 's/^/TAG/' | head -c 128 >> tagged48k.mp3
size=$(stat -c %s tone48k.mp3)
head -c $((size - 100)) tone48k.mp3 > cut48k.mp3

# MPEG-2.5 at 8 kHz.
sox -R -n -b 16 -r 8000 -c 1 "$tmp/e.wav" synth 1 sine 200-2000 vol 0.5
lame --quiet -b 16 "$tmp/e.wav" low8k.mp3
# ffmpeg does not drop the delays of this one; lame's own decoder does, and the two agree otherwise.
lame --quiet --decode low8k.mp3 low8k.ref.wav
