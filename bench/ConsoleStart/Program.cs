// Prints one line and exits, doing no other work.
Console.WriteLine("hello");
