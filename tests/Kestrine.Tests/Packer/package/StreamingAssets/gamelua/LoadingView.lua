LoadingOrigin = "golden"
