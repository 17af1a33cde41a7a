using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;

namespace RoriVevu.Game.Tests.driving;

/// <summary>The fail volume of a <see cref="CarRulesFixture"/> and the widgets of its revive offer.</summary>
internal sealed record FailSetup(GCFailScript Script, BoxCollider Volume, SceneNode RevivePanel, SceneNode FailPanel, SceneNode Controls, UiImage Fill, UiText Count);
