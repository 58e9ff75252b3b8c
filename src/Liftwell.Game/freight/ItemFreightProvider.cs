/// <summary>A shelf or cooler that hands out a new item made from its template on every load; it never runs out.</summary>
public class ItemFreightProvider : FreightProvider
{
    [SceneField] internal GameObject? itemTemplate;

    protected override void Start() => Init();

    protected override void Init() => FreightType = TemplateFreight().Type;

    public override IFreightable? GetFreight()
    {
        var template = itemTemplate ?? throw new InvalidOperationException($"Item provider '{Name}' has no item template.");
        var copy = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        return copy.GetComponent<IFreightable>()
            ?? throw new InvalidOperationException($"Item template '{template.Name}' of provider '{Name}' has no freight on its root.");
    }

    private IFreightable TemplateFreight()
    {
        var template = itemTemplate ?? throw new InvalidOperationException($"Item provider '{Name}' has no item template.");
        return template.GetComponent<IFreightable>()
            ?? throw new InvalidOperationException($"Item template '{template.Name}' of provider '{Name}' has no freight on its root.");
    }
}
