namespace Platform.Events;

/// <summary>
/// A value that a cloned scene object gets a copy of instead of sharing it with its template
/// (events: listeners added to a clone's event must not reach the template's).
/// </summary>
internal interface ICopiedWithObject
{
    object CopyForClone();
}
