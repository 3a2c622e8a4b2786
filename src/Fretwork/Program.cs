Console.WriteLine("Fretwork");
