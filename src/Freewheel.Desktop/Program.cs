namespace Freewheel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The command line arrives with the headless host.
        return 0;
    }
}
