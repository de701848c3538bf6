-- The fight's words in Chinese and English (see Texts.lua).
Texts.Add {
    ["fight.wolf"] = { zh = "山狼", en = "Mountain wolf" },
    ["fight.appears"] = { zh = "%s 出现了!", en = "A %s appears!" },
    ["fight.cooldown"] = { zh = "技能冷却中 (%.1f 秒)", en = "The skill is cooling down (%.1f s)" },
    ["fight.noMana"] = { zh = "法力不足 (需要 %d)", en = "Not enough mana (%d needed)" },
    ["fight.noTarget"] = { zh = "没有目标", en = "No target" },
    ["fight.got"] = { zh = "获得 %s", en = "Got %s" },
    ["fight.lootItem"] = { zh = "%s ×%d", en = "%s ×%d" },
    ["fight.lootJoin"] = { zh = "、", en = ", " },
}
