namespace Veltrand.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Veltrand.Core.GameInfo.Title);
        return 0;
    }
}
