Console.Error.WriteLine("kestrine-player: not built yet"); return 2;
