namespace Engine.Templating;

/// <summary>Where the templates of one loop find the assets they name by path; set by the bundle layer.</summary>
public sealed class TemplateAssets : ILoopService<TemplateAssets>
{
    public static TemplateAssets Create(EngineLoop loop) => new();

    public static TemplateAssets Of(EngineLoop loop) => loop.Get<TemplateAssets>();

    public IAssetResolver? Resolver { get; set; }
}
