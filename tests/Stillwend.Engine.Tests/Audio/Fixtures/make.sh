#!/bin/sh
# Makes the decoder fixtures with other tools, and their reference decodes (16-bit WAV, no dither):
# Ogg Vorbis files by oggenc (two by ffmpeg), decoded by sox through libvorbis; MP3 files by lame, decoded by ffmpeg.
# Needs: sox, vorbis-tools, lame, ffmpeg, python3 (Debian packages of those names). Run from this folder.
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

# Plucks over a sweep, so the encoders switch between long and short blocks. Ogg at 44.1 kHz in stereo, by ffmpeg with
# pages of 50 ms so that many pages start beside a short block; then the same packets with the start of some moved
# to the end of the page before (as some muxers write them), so that those pages begin by ending a packet.
sox -R -n -b 16 -r 44100 -c 1 "$tmp/sw.wav" synth 0.45 sine 150-6000 vol 0.25
sox -R -M "$tmp/sw.wav" "$tmp/sw.wav" "$tmp/sw2.wav"
sox -R -n -b 16 -r 44100 -c 2 "$tmp/pl.wav" synth 0.1 pluck 220 pluck 330 synth 0.1 pluck 440 pluck 550 vol 0.6 repeat 4
sox -R -m "$tmp/sw2.wav" "$tmp/pl.wav" "$tmp/st.wav" trim 0 0.45
ffmpeg -v error -y -i "$tmp/st.wav" -c:a libvorbis -q:a 2 -page_duration 50000 stereo44k.ogg
python3 - stereo44k.ogg continued44k.ogg <<'PY'
import struct, sys
table = []
for i in range(256):
    r = i << 24
    for _ in range(8): r = ((r << 1) ^ 0x04C11DB7) & 0xFFFFFFFF if r & 0x80000000 else (r << 1) & 0xFFFFFFFF
    table.append(r)
def crc(b):
    c = 0
    for x in b: c = ((c << 8) & 0xFFFFFFFF) ^ table[((c >> 24) ^ x) & 0xFF]
    return c
data, pages, pos = open(sys.argv[1], 'rb').read(), [], 0
while pos < len(data):
    n = data[pos + 26]; lacing = list(data[pos + 27:pos + 27 + n])
    pages.append([bytearray(data[pos:pos + 27]), lacing, data[pos + 27 + n:pos + 27 + n + sum(lacing)]])
    pos += 27 + n + sum(lacing)
for k in range(4, len(pages)):
    head, lacing, body = pages[k]
    full = 0
    while full < len(lacing) and lacing[full] == 255: full += 1
    # Move whole segments, leaving a tail whose first bit is clear (a decoder would take it for an audio packet).
    m = next((m for m in range(1, full + 1) if body[255 * m] & 1 == 0), 0)
    if m == 0 or m >= len(lacing) or len(pages[k - 1][1]) + m > 255: continue
    pages[k - 1][1] += [255] * m; pages[k - 1][2] += body[:255 * m]
    head[5] |= 1; pages[k][1] = lacing[m:]; pages[k][2] = body[255 * m:]
out = b''
for head, lacing, body in pages:
    page = bytearray(head); page[26] = len(lacing); page[22:26] = bytes(4)
    page += bytes(lacing) + body
    page[22:26] = struct.pack('<I', crc(page))
    out += page
open(sys.argv[2], 'wb').write(out)
PY
# MP3 at 12 kHz, variable bit rate: frames lean on the bit reservoir.
for r in 12000; do
  sox -R -n -b 16 -r $r -c 1 "$tmp/sw$r.wav" synth 1.2 sine 150-4000 vol 0.3
  sox -R -n -b 16 -r $r -c 1 "$tmp/pl$r.wav" synth 0.15 pluck 220 synth 0.15 pluck 440 vol 0.8 repeat 7
  sox -R -m "$tmp/sw$r.wav" "$tmp/pl$r.wav" "$tmp/at$r.wav" trim 0 1.2
done
lame --quiet -V 2 "$tmp/at12000.wav" attacks12k.mp3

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
# The same rate faded in and out, so the encoder needs no short blocks.
sox -R -n -b 16 -r 8000 -c 1 "$tmp/f.wav" synth 1 sine 200-2000 vol 0.5 fade 0.3 1 0.3
lame --quiet -b 16 "$tmp/f.wav" fade8k.mp3
lame --quiet --decode fade8k.mp3 fade8k.ref.wav
