using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

/// <summary>
/// Tests that change process-wide state (the default thread culture) or lean on timing (killing a
/// child process) run in this collection, alone, after the parallel ones.
/// </summary>
[CollectionDefinition(nameof(SerialCollection), DisableParallelization = true)]
public sealed class SerialCollection;
