namespace Nebrix.Desktop;

public static class Program
{
    public static void Main()
    {
        Nebrix.Engine.Log.Info("Nebrix starting");
    }
}
