SceneOrigin = "golden"
