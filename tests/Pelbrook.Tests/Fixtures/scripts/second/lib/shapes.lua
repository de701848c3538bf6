local M = {}
loadCount = (loadCount or 0) + 1
function M.area(w, h)
    return w * h
end
return M
