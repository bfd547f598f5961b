System.Console.WriteLine("zestora");
