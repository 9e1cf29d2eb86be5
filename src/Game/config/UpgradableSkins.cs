/// <summary>The authored skin collection, in skin index order.</summary>
public class UpgradableSkins
{
    public List<UpgadableSkin> skins = new();
    public List<UpgadableSkin> Skins => skins;
}
