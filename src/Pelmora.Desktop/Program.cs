Console.WriteLine("Pelmora");
