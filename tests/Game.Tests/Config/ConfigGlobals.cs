namespace Game.Tests.Config;

/// <summary>Tests that set process-wide state (settings, singletons, the writable folder) run alone, one by one.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ConfigGlobals
{
    public const string Name = "Config globals";
}
