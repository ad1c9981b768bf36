using Newtonsoft.Json;

public sealed class AdvancePack : OfferPack
{
}
