using Sinkhole.Engine;

namespace Sinkhole.Game;

/// <summary>Marks a moving car: a hole of level index 2 or more takes it whatever its size.</summary>
public class HoleCarBehaviour : Behaviour
{
}
