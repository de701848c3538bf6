-- Settings of the demo game.
GameConfig = {
    title = "Kestrine 演示 · Lua 已启动",
    statusEvery = 10,        -- frames between status line updates
}
