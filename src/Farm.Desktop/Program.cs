namespace Farm.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Farm: the desktop host is not wired yet.");
        return 0;
    }
}
