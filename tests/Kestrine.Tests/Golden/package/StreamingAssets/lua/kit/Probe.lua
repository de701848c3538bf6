return { from = "golden" }
