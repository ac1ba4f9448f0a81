/*
 * Takes the required services through its constructor; file dialogs and desktop options keep their
 * defaults unless an initializer sets them.
 */
namespace Quillrun.Engine;

/// <summary>An <see cref="IPlatform"/> assembled from its parts.</summary>
public sealed record PlatformServices(
    IDevice Device, IStorage Storage, ITextAssets TextAssets, IHttp Http, IGallery Gallery, ILog Log, IClock Clock) : IPlatform
{
    public IFileDialogs FileDialogs { get; init; } = NoFileDialogs.Instance;

    public IDesktopOptions? Desktop { get; init; }
}
