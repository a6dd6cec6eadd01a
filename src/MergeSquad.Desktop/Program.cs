Console.WriteLine("merge-squad");
