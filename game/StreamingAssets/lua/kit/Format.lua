-- Text helpers for screens that report jobs: sizes, progress bars and shortened paths.
local Format = {}

local units = { "B", "KB", "MB", "GB" }

-- 1536 -> "1.5 KB"; whole bytes stay whole ("512 B").
function Format.Bytes(n)
    n = tonumber(n) or 0
    local unit = 1
    while n >= 1024 and unit < #units do
        n = n / 1024
        unit = unit + 1
    end
    if unit == 1 then
        return string.format("%d %s", n, units[unit])
    end
    return string.format("%.1f %s", n, units[unit])
end

-- A bar of `width` cells for a percentage 0-100, e.g. "[######------]  50%".
function Format.Bar(percent, width)
    percent = math.max(0, math.min(100, tonumber(percent) or 0))
    width = width or 20
    local filled = math.floor(percent * width / 100 + 0.5)
    return "[" .. string.rep("#", filled) .. string.rep("-", width - filled) .. "] " .. string.format("%3d%%", percent)
end

-- Replaces every occurrence of `prefix` (plain text, not a pattern) in `text` by `replacement`.
function Format.Shorten(text, prefix, replacement)
    text = tostring(text or "")
    if prefix == nil or prefix == "" then
        return text
    end
    local parts, from = {}, 1
    while true do
        local at, to = string.find(text, prefix, from, true)
        if at == nil then
            break
        end
        parts[#parts + 1] = string.sub(text, from, at - 1)
        parts[#parts + 1] = replacement
        from = to + 1
    end
    parts[#parts + 1] = string.sub(text, from)
    return table.concat(parts)
end

-- The first line of a text, cut to at most `limit` characters (bytes) with "..." when longer.
function Format.FirstLine(text, limit)
    local line = string.match(tostring(text or ""), "^[^\r\n]*") or ""
    limit = limit or 60
    if #line > limit then
        -- cut on a UTF-8 character boundary
        local cut = limit
        while cut > 0 and string.byte(line, cut + 1) ~= nil and string.byte(line, cut + 1) >= 0x80
            and string.byte(line, cut + 1) < 0xC0 do
            cut = cut - 1
        end
        line = string.sub(line, 1, cut) .. "..."
    end
    return line
end

return Format
