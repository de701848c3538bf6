return { title = "menu" }
