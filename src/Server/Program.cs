Console.WriteLine("Ostrelan server");
