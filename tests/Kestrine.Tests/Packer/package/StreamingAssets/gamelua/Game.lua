GameOrigin = "golden"
require "GameConfig"
require "GameScene"
Menu = require "views.Menu"
Probe = require "kit.Probe"
starts = 0
function Start(driver) starts = starts + 1 end
function cshapeCallLua(code, value) end
