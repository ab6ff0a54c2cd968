namespace Nebrix.Core;

/// <summary>The two mail kinds.</summary>
public static class Shared
{
    public static readonly string Email_system = "system";
    public static readonly string Email_feedback = "feedback";
}
