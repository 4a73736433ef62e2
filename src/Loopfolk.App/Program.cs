Console.WriteLine("Loopfolk");
