Console.WriteLine("pelmora-tool");
