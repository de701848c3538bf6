local lib = require("lib.shapes")
return lib.area(3, 4)
