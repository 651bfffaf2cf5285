Console.WriteLine("Parapet");
