using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>An invisible touch area: takes the pointer, draws nothing.</summary>
public sealed class EmptyGraphic : Graphic;
