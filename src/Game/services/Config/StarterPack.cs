using Newtonsoft.Json;

public sealed class StarterPack : OfferPack
{
}
