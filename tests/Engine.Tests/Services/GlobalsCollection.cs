namespace Engine.Tests.Services;

/// <summary>Tests that change process-wide state (folders, the main-thread queue, the application service) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalsCollection
{
    public const string Name = "Engine process-wide services";
}
