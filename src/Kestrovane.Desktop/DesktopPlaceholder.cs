/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Kestrovane.Desktop;
internal static class DesktopPlaceholder { }
