Console.WriteLine("usage: Stillwend.Bench engine");
