Console.WriteLine("Zelq Lottery");
