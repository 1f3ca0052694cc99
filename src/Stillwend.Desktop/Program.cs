Console.WriteLine("Stillwend");
