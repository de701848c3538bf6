-- Found in the first folder: wins over the one in the second folder.
return "first"
