Console.Error.WriteLine("devserver: not built yet"); return 2;
