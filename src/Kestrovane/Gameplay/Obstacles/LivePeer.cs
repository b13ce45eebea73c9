using System.Diagnostics.CodeAnalysis;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>Liveness of a peer known only by an interface: present, and not destroyed when it is an engine object.</summary>
internal static class LivePeer
{
    public static bool IsLive([NotNullWhen(true)] object? peer) => peer is not null && (peer is not EngineObject engineObject || engineObject.IsAlive());
}
