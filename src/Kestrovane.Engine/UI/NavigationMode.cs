/*
 * Names two navigation choices; an unset field of this type reads None.
 */
namespace Kestrovane.Engine.UI;

public enum NavigationMode
{
    None = 0,
    Automatic = 3,
}
