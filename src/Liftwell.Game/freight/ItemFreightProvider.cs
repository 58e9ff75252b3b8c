/// <summary>A shelf or cooler that hands out an item made from its template (or reused from its pool) on every load; it never runs out.</summary>
public class ItemFreightProvider : FreightProvider
{
    [SceneField] internal GameObject? itemTemplate;

    protected override void Start() => Init();

    protected override void Init() => FreightType = TemplateFreight().Type;

    public override IFreightable? GetFreight()
    {
        // Checked before a copy is made: a copy without freight would stay in the scene, one more per load.
        TemplateFreight();
        return Item.Make(itemTemplate!);
    }

    private IFreightable TemplateFreight()
    {
        var template = itemTemplate ?? throw new InvalidOperationException($"Item provider '{Name}' has no item template.");
        return template.GetComponent<IFreightable>()
            ?? throw new InvalidOperationException($"Item template '{template.Name}' of provider '{Name}' has no freight on its root.");
    }
}
