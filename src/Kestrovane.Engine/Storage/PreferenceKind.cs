/*
 * Tags a stored preference's type; number reads convert between Int and Float but give the default
 * for String.
 */
namespace Kestrovane.Engine.Storage;

public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
