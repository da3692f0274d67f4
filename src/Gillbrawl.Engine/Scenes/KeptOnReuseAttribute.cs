namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Marks a run-time field whose object a recycled copy keeps into its next life as it stands: a
/// cache built only from the template's own data (bindings, lookups), never from what happened in
/// a life. Any other field is put back to what a newly made copy holds.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
