-- The result codes that background jobs hand to their callbacks (target, code, ...).
local JobCodes = {
    SUCCESS = 1,
    DOWNLOAD_FAILED = 2,
    UNZIP_FAILED = 3,
    HOST_FAILURE = 10,
}

local names = {
    [1] = "成功 ok",
    [2] = "下载失败 download failed",
    [3] = "解压失败 unzip failed",
    [10] = "宿主失败 host failure",
}

-- "1 成功 ok"; an unknown code keeps its number.
function JobCodes.Describe(code)
    return tostring(code) .. " " .. (names[code] or "unknown")
end

function JobCodes.IsSuccess(code)
    return code == JobCodes.SUCCESS
end

return JobCodes
