namespace Quillrun;

/// <summary>How a behaviour (or any component) reaches its app's services.</summary>
public static class AppServicesAccess
{
    public static AppServices Services(this Engine.Component component) => AppServices.Of(component.Owner);

    /// <summary>The services, or null for a component outside an app's scene.</summary>
    public static AppServices? FindServices(this Engine.Component component) =>
        component.IsAttached ? AppServices.Find(component.Owner) : null;
}
