-- Shipped in the demo's resource pack: what a downloaded script module looks like.
local PackInfo = {
    version = "1.1",
    title = "演示资源包 demo resource pack",
}

function PackInfo.Describe()
    return PackInfo.title .. " " .. PackInfo.version
end

return PackInfo
