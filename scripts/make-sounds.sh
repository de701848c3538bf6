#!/usr/bin/env bash
# Makes the demo's sounds with sox (installed by scripts/ensure-packages.sh) into game/Resources/sounds/.
# The results are committed; run this again after changing a line below. Every tone has a whole number of
# cycles in its part, so the loops (music, the crystal's hum) join without a click.
set -euo pipefail
cd "$(dirname "$0")/.."
out=game/Resources/sounds
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
rate=(-r 22050 -c 1)

# A tone of $2 Hz for $3 seconds at volume $4, with a slow swell ($5 Hz, depth 40 %).
tone() { sox -n "${rate[@]}" -b 16 "$tmp/$1.wav" synth "$3" sine "$2" tremolo "$5" 40 vol "$4"; }
# Mixes the listed tones into one part.
part() { local name=$1; shift; sox -m "${@/#/$tmp/}" "$tmp/$name.wav" norm -14; }

# Buttons: a short soft click. Links: a brighter tick, as MP3.
sox -n "${rate[@]}" -b 16 "$out/click.wav" synth 0.04 sine 1400 fade q 0.002 0.04 0.03 vol 0.5
sox -n "${rate[@]}" "$out/tick.mp3" synth 0.03 sine 2600 fade q 0.001 0.03 0.025 vol 0.4

# The first screen: two soft chords of 3 s each (A minor, F major), swelling, as a 6 s loop.
tone a1 220 3 0.3 0.6667; tone a2 261.6667 3 0.25 0.6667; tone a3 329.6667 3 0.2 0.6667
tone f1 174.6667 3 0.3 0.6667; tone f2 220 3 0.25 0.6667; tone f3 261.6667 3 0.2 0.6667
part am a1.wav a2.wav a3.wav
part fm f1.wav f2.wav f3.wav
sox "$tmp/am.wav" "$tmp/fm.wav" "$out/music-title.wav"

# The map: a low drone (A and E) with a slower swell, 6 s.
tone d1 110 6 0.4 0.3333; tone d2 164.8333 6 0.25 0.5; tone d3 220 6 0.12 0.1667
part drone d1.wav d2.wav d3.wav
cp "$tmp/drone.wav" "$out/music-map.wav"

# Thunder: brown noise through a low-pass filter, a quick crack and a long roll, as Ogg Vorbis.
sox -n "${rate[@]}" "$out/thunder.ogg" synth 3 brownnoise lowpass 400 fade q 0.03 3 2.4 vol 0.9

# The crystal: a bright hum with a beat (441 and 443 Hz), a 1 s loop, as Ogg Vorbis.
tone h1 441 1 0.3 2; tone h2 443 1 0.3 2; tone h3 882 1 0.1 1
part hum h1.wav h2.wav h3.wav
sox "$tmp/hum.wav" "$out/crystal-hum.ogg"

ls -l "$out"
