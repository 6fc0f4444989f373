using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Scenes;

/// <summary>The scenery props beside the kit track's straight.</summary>
public static class BikeKitProps
{
    public static void Build(Vector3 origin) { }
}
