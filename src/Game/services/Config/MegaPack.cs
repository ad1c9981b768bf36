using Newtonsoft.Json;

public sealed class MegaPack : OfferPack
{
}
