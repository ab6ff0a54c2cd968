namespace Nebrix.Server;

public static class Program
{
    public static void Main()
    {
        Nebrix.Engine.Log.Info("Nebrix development server");
    }
}
