/*
 * Steers StoreLoader between a store copy, its backup and defaults.
 */
namespace Townbus.Engine.Storage;

internal enum StoreReadKind
{
    Missing,
    Loaded,
    /// <summary>
    /// Only this kind makes StoreLoader set the copy aside.
    /// </summary>
    Unusable,
}
