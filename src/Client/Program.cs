Console.WriteLine("Ostrelan");
