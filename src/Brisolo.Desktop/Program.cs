Console.WriteLine("Brisolo");
