namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The game has no scenes yet.");
        return 0;
    }
}
