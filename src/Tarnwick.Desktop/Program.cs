System.Console.WriteLine("window: not yet");
