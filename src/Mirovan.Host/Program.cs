Console.WriteLine("Mirovan host");
