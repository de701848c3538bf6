ConfigOrigin = "golden"
