/*
 * Forwards the dialogs' sound requests to AudioManager, fixing the second argument to false so
 * that callers pass a name at most.
 */
using Zorvat.Core;

namespace Zorvat.GameFlow;

/// <summary>The dialogs' sound requests.</summary>
internal static class DialogSound
{
    public static void Click() => AudioManager.Instance.PlaySound("Click_UI", false);
    public static void Play(string name) => AudioManager.Instance.PlaySound(name, false);
    public static void PlayOffical(string name) => AudioManager.Instance.PlayOfficalSound(name, false);
}
