#!/usr/bin/env python3
"""Writes game/Resources/fight/Wolf.json, the fight's enemy: a mountain wolf of the engine's boxes. Its front looks
along +z and its origin is at its feet; "rig" holds the body, the head, the tail and four legs on pivots at the hips,
which the clips Resources/anim/Enemy*.clip.json turn. The result is committed; run this again after a change."""
import json
import pathlib

FUR, DARK, LIGHT, EYE = "#8C4E3CFF", "#4E2E24FF", "#B07A5EFF", "#FFD23AFF"


def part(name, pos, scale, color, spec=0.05, shadow=True):
    return {"name": name, "transform": {"position": pos, "scale": scale}, "components": [
        {"type": "MeshSlot", "fields": {"sharedMesh": "Cube"}},
        {"type": "MeshRenderer", "fields": {"sharedMaterial": {"shader": "MARLO/Scene/World", "name": "Wolf " + name,
            "properties": {"_Color": color, "_SpecularStrength": spec}}, "castsShadows": shadow}}]}


def pivot(name, pos, children, rot=None):
    transform = {"position": pos}
    if rot:
        transform["rotation"] = rot
    return {"name": name, "transform": transform, "children": children}


def leg(name, x, z):
    return pivot(name, [x, 0.48, z], [part(name + " bone", [0, -0.24, 0], [0.11, 0.48, 0.11], DARK),
                                      part(name + " paw", [0, -0.45, 0.03], [0.13, 0.06, 0.17], DARK)])


rig = pivot("rig", [0, 0, 0], [
    part("body", [0, 0.64, -0.05], [0.42, 0.36, 0.95], FUR),
    part("chest", [0, 0.7, 0.36], [0.5, 0.48, 0.4], LIGHT),
    pivot("head", [0, 0.86, 0.6], [
        part("skull", [0, 0.04, 0.12], [0.32, 0.28, 0.32], FUR),
        part("snout", [0, -0.02, 0.36], [0.17, 0.14, 0.24], DARK),
        part("ear left", [-0.1, 0.22, 0.06], [0.08, 0.14, 0.06], DARK),
        part("ear right", [0.1, 0.22, 0.06], [0.08, 0.14, 0.06], DARK),
        part("eye left", [-0.09, 0.08, 0.285], [0.06, 0.04, 0.02], EYE, spec=0.9, shadow=False),
        part("eye right", [0.09, 0.08, 0.285], [0.06, 0.04, 0.02], EYE, spec=0.9, shadow=False),
    ]),
    pivot("tail", [0, 0.74, -0.5], [part("tail tip", [0, 0, -0.24], [0.1, 0.1, 0.45], DARK)], rot=[-25, 0, 0]),
    leg("legFL", -0.14, 0.34), leg("legFR", 0.14, 0.34), leg("legBL", -0.14, -0.4), leg("legBR", 0.14, -0.4),
])
clips = [f"Resources/anim/Enemy{name}.clip.json" for name in ("Idle", "Walk", "Bite", "Fall")]
wolf = {"name": "Wolf", "components": [{"type": "ClipPlayer", "fields": {"clipPaths": clips, "playOnStart": True}}],
        "children": [rig]}
head = ("// The fight's enemy, a mountain wolf of the engine's boxes, written by scripts/make-fight-models.py (edit that\n"
        "// and run it again). Its front looks along +z, its origin is at its feet; the clips turn \"rig\" and its parts.\n")
out = pathlib.Path(__file__).resolve().parent.parent / "game/Resources/fight/Wolf.json"
out.write_text(head + json.dumps(wolf, indent=1, ensure_ascii=False) + "\n", encoding="utf-8")
