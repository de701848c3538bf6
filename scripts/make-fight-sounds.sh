#!/usr/bin/env bash
# Makes the fight's sounds with sox into game/Resources/sounds/ (fight-*.wav). The results are committed; run
# this again after changing a line below.
set -euo pipefail
cd "$(dirname "$0")/.."
out=game/Resources/sounds
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
rate=(-r 22050 -c 1 -b 16)

# The fire skill: a rising whoosh of filtered noise under a crackle, 0.7 s.
sox -n "${rate[@]}" "$tmp/whoosh.wav" synth 0.7 pinknoise bandpass 900 600 fade q 0.05 0.7 0.45 vol 0.8
sox -n "${rate[@]}" "$tmp/crackle.wav" synth 0.7 whitenoise tremolo 23 90 fade q 0.1 0.7 0.3 vol 0.25
sox -n "${rate[@]}" "$tmp/boom.wav" synth 0.7 sine 90:40 fade q 0.01 0.7 0.6 vol 0.7
sox -m "$tmp/whoosh.wav" "$tmp/crackle.wav" "$tmp/boom.wav" "$out/fight-fire.wav" norm -3

# The wolf's bite on the hero: a short snap and a low thud, 0.25 s.
sox -n "${rate[@]}" "$tmp/snap.wav" synth 0.25 whitenoise vol 0.5 highpass 1800 fade q 0.002 0.25 0.22
sox -n "${rate[@]}" "$tmp/thud.wav" synth 0.25 sine 140:60 fade q 0.005 0.25 0.2 vol 0.8
sox -m "$tmp/snap.wav" "$tmp/thud.wav" "$out/fight-bite.wav" norm -4

# The wolf falls: a falling howl (a sine gliding down with a little vibrato), 0.9 s.
sox -n "${rate[@]}" "$out/fight-fall.wav" synth 0.9 sine 620:240 tremolo 6 30 fade q 0.05 0.9 0.5 norm -6

# Loot: two bright notes one after the other, 0.35 s.
sox -n "${rate[@]}" "$tmp/n1.wav" synth 0.12 sine 1318.5 fade q 0.005 0.12 0.08 vol 0.5
sox -n "${rate[@]}" "$tmp/n2.wav" synth 0.23 sine 1760 fade q 0.005 0.23 0.18 vol 0.5
sox "$tmp/n1.wav" "$tmp/n2.wav" "$out/fight-loot.wav" norm -6

# A skill refused (cooldown, no mana, no target): a low short buzz, 0.18 s.
sox -n "${rate[@]}" "$out/fight-refused.wav" synth 0.18 square 150 vol 0.5 lowpass 900 fade q 0.005 0.18 0.08 norm -10
