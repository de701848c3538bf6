#!/usr/bin/env bash
# Makes the town's sounds with sox into game/Resources/sounds/: a footstep (a soft thud of filtered noise on
# gravel) and the town's music (a slow pentatonic tune over a drone, an 8 s loop). The results are committed;
# run this again after changing a line below. Tones have whole numbers of cycles per part, so the loop joins
# without a click.
set -euo pipefail
cd "$(dirname "$0")/.."
out=game/Resources/sounds
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
rate=(-r 22050 -c 1 -b 16)

# A footstep: 90 ms of brown noise, low-passed, with a quick attack and decay.
sox -n "${rate[@]}" "$out/footstep.wav" synth 0.09 brownnoise lowpass 900 highpass 120 fade q 0.004 0.09 0.07 vol 0.8

# The tune: eight notes of one second (a plucked tone that fades), over a drone on A and E.
notes=(440 523.25 587.33 659.25 587.33 523.25 440 392)
parts=()
for i in "${!notes[@]}"; do
  sox -n "${rate[@]}" "$tmp/n$i.wav" synth 1 pluck "${notes[$i]}" fade q 0.01 1 0.6 vol 0.35
  parts+=("$tmp/n$i.wav")
done
sox "${parts[@]}" "$tmp/tune.wav"
sox -n "${rate[@]}" "$tmp/drone1.wav" synth 8 sine 110 tremolo 0.25 30 vol 0.25
sox -n "${rate[@]}" "$tmp/drone2.wav" synth 8 sine 165 tremolo 0.125 30 vol 0.12
sox -m "$tmp/tune.wav" "$tmp/drone1.wav" "$tmp/drone2.wav" "$tmp/town.wav" norm -12
sox "$tmp/town.wav" "$out/music-town.ogg"

ls -l "$out/footstep.wav" "$out/music-town.ogg"
