Console.WriteLine("Mekan Companion");
