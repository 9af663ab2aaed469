using Zorvat.Engine;
using Zorvat.Engine.Spatial;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>One rail line's track by the station: overgrown until its line opens.</summary>
public sealed class RailLine : Component
{
    public Sprite? abandon;
    public Sprite? normal;
    private List<SpriteRenderer>? _renderers;

    public IReadOnlyList<SpriteRenderer> Renderers => _renderers ??= GameObject.GetComponentsInChildren<SpriteRenderer>().ToList();

    public void Unlock()
    {
        foreach (var r in Renderers) r.Sprite = normal;
    }
}
