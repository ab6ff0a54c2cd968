namespace Nebrix.Core;

/// <summary>A callback without arguments that answers a value (timers answer their next interval).</summary>
public delegate T ActionRet<out T>();
