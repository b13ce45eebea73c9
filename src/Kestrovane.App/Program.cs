Console.WriteLine("Kestrovane");
