Console.WriteLine("Phalanx March");
