Console.WriteLine("asset generator: not written yet");
