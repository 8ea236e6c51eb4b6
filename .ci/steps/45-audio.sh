#!/usr/bin/env bash
# The mix of a hundred-ball storm, as the speaker would get it: runs the game's autoplay in the Hundred mode
# for 1500 frames with OpenAL writing its output to a file instead of a device, then fails if any sample
# reaches 0.999, if any 0.5 s window of a channel has a mean beyond ±0.01, or if there was no sound at all.
set -euo pipefail
game_dir=src/Rebound.Desktop/bin/Debug/net10.0
work=$(mktemp -d)
printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$work/mix.wav" > "$work/alsoft.conf"
ALSOFT_CONF="$work/alsoft.conf" timeout 150 xvfb-run -a -s "-screen 0 1280x1024x24" "$game_dir/Rebound" \
  --autoplay --mode Hundred --frames 1500 --data-dir "$work/data" > "$work/game.log" 2>&1 \
  || { tail -20 "$work/game.log" >&2; exit 1; }
test -s "$work/mix.wav" || { echo "audio: OpenAL wrote no capture" >&2; exit 1; }
python3 - "$work/mix.wav" <<'PY'
import struct, sys, array
data = open(sys.argv[1], 'rb').read()
assert data[:4] == b'RIFF' and data[8:12] == b'WAVE', 'not a WAV file'
pos, fmt, body = 12, None, None
while pos + 8 <= len(data):
    cid, size = data[pos:pos + 4], struct.unpack_from('<I', data, pos + 4)[0]
    if cid == b'fmt ': fmt = struct.unpack_from('<HHIIHH', data, pos + 8)
    if cid == b'data': body = data[pos + 8:pos + 8 + size] if size else data[pos + 8:]
    pos += 8 + size + (size & 1)
    if cid == b'data': break
tag, ch, rate, _, _, bits = fmt
if bits == 32: s = array.array('f'); s.frombytes(body[:len(body) // 4 * 4])
else: s = array.array('h'); s.frombytes(body[:len(body) // 2 * 2]); s = array.array('f', (v / 32768 for v in s))
frames = len(s) // ch
clipped = sum(1 for v in s if abs(v) >= 0.999)
win, worst = rate // 2, 0.0
for start in range(0, frames - win + 1, win):
    for c in range(ch):
        seg = s[start * ch + c:(start + win) * ch:ch]
        m = sum(seg) / len(seg)
        worst = m if abs(m) > abs(worst) else worst
peak = max(map(abs, s)) if len(s) else 0.0
print(f"audio: {frames / rate:.1f} s, {ch} ch at {rate} Hz; peak {peak:.3f}; {clipped} samples at or above 0.999; worst 0.5 s mean {worst:+.4f}")
ok = clipped == 0 and abs(worst) < 0.01 and peak > 0.05
sys.exit(0 if ok else 1)
PY
