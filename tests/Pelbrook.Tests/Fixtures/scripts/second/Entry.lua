return "second"
