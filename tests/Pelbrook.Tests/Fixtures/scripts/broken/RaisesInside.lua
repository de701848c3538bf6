local function deep()
    error("raised in deep")
end
function callDeep()
    deep()
end
