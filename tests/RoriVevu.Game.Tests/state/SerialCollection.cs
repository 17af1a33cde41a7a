using Xunit;

namespace RoriVevu.Game.Tests.state;

/// <summary>Tests that look at state every thread shares run in this collection, alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(SerialCollection), DisableParallelization = true)]
public sealed class SerialCollection;
