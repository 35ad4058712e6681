using System.Numerics;
using Sightline.Engine.UI;
using Sightline.Game.Services.Records;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>One promotion in memory: the reply, its decoded banner sheet and the sheet's grid.</summary>
public sealed class CrossPromoData
{
    public CrossPromoResponse? response;
    public Texture2D? texture;
    public int cellSize = 256;
    public Vector2 textureSize;
    public Vector2 gridSize;
}
