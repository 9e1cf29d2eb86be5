using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>The kinds of breakable obstacle.</summary>
public enum ObstacleKind
{
    Crate, Cone, Barrier,
    /// <summary>Sand blown across a lane in the desert: soft, but it slows whoever ploughs through it.</summary>
    SandDrift,
    /// <summary>A bank of snow pushed across a lane on the pass.</summary>
    SnowBank,
}

/// <summary>Builders of the bonus coins and the breakable obstacles, in a section's local frame.</summary>
public static class Pickups
{
    public const string CoinName = "BonusCoin";
    /// <summary>Metres from the camera past which a coin is drawn with its simpler mesh (a few pixels wide by then).</summary>
    public const float DistantCoinFrom = 70f;
    /// <summary>Metres past which a coin is drawn with six sides.</summary>
    public const float FarCoinFrom = 110f;
    /// <summary>Metres from the camera past which a cone is drawn with its simpler mesh.</summary>
    public const float DistantConeFrom = 40f;
    public const string IntactName = "Intact";
    public const string DebrisName = "Debris";
    /// <summary>Coins float this high above the road.</summary>
    public const float CoinHeight = 1.1f;

    /// <summary>How much each kind slows the vehicle that breaks it (speed units).</summary>
    public static float SpeedDropOf(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Crate => 4f, ObstacleKind.Cone => 2f, ObstacleKind.SandDrift => 6f, ObstacleKind.SnowBank => 5f, _ => 5f,
    };

    /// <summary>
    /// A coin: a trigger that pays one coin to the player, a spinning visual and a sparkle. Once taken the coin
    /// is gone (its visual hidden, its trigger off) and the sparkle bursts.
    /// </summary>
    public static GameObject Coin(GameObject parent, Vector3 at, Quaternion facing, int value = 1, float phase = 0f)
    {
        var coin = Child(parent, CoinName, at, facing);
        var trigger = coin.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 2.4f, 1.4f); b.IsTrigger = true; });
        var visual = Child(coin, "Visual", Vector3.Zero, Quaternion.Identity);
        visual.AddComponent<MeshRenderer>(r => { r.Mesh = PickupMeshes.Coin.Value; r.DistantMesh = PickupMeshes.DistantCoin.Value; r.DistantFrom = DistantCoinFrom;
            r.FarMesh = PickupMeshes.FarCoin.Value; r.FarFrom = FarCoinFrom; r.Material = new Material(Color.White) { Name = "Coin" }; });
        visual.AddComponent<CoinSpin>(s => s.phase = phase);
        var sparkle = Child(coin, "Sparkle", Vector3.Zero, Quat.Euler(-90f, 0f, 0f));
        sparkle.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f; p.StartSpeed = 5f; p.StartSpeedSpread = 0.5f; p.StartLifetime = 0.5f; p.StartSize = 0.3f;
            p.StartColor = PickupMeshes.Gold; p.ColorOverLife = new Gradient(Color.White, PickupMeshes.Gold.WithAlpha(0f));
            p.EndSizeMultiplier = 0.2f; p.ConeAngle = 70f; p.ShapeRadius = 0.4f; p.Additive = true;
        });
        sparkle.AddComponent<ParticleBurst>(b => b.count = 18);
        sparkle.SetActive(false);
        coin.AddComponent<BonusCoin>(c =>
        {
            c.bonusCoins = value;
            c.OnCoinGet.AddListener(() =>
            {
                visual.SetActive(false);
                trigger.Enabled = false;
                sparkle.SetActive(true);
            });
        });
        return coin;
    }

    /// <summary>
    /// A breakable obstacle standing on the road: a trigger that slows the first vehicle through it, the intact
    /// object, and the pieces it breaks into.
    /// </summary>
    public static GameObject Obstacle(GameObject parent, ObstacleKind kind, Vector3 at, Quaternion facing)
    {
        var root = Child(parent, kind.ToString(), at, facing);
        var size = kind switch
        {
            ObstacleKind.Crate => new Vector3(1.3f, 1.3f, 1.3f),
            ObstacleKind.Cone => new Vector3(0.75f, 1f, 0.75f),
            ObstacleKind.SandDrift or ObstacleKind.SnowBank => new Vector3(2.8f, 0.6f, 1.6f),
            _ => new Vector3(2.5f, 1.1f, 0.8f),
        };
        root.AddComponent<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0f, size.Y * 0.5f, 0f); b.IsTrigger = true; });

        var intact = Child(root, IntactName, Vector3.Zero, Quaternion.Identity);
        intact.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = kind switch
            {
                ObstacleKind.Crate => PickupMeshes.CrateMesh.Value, ObstacleKind.Cone => PickupMeshes.Cone.Value,
                ObstacleKind.SandDrift => PickupMeshes.SandDrift.Value, ObstacleKind.SnowBank => PickupMeshes.SnowBank.Value,
                _ => PickupMeshes.Barrier.Value,
            };
            if (kind == ObstacleKind.Cone) { r.DistantMesh = PickupMeshes.DistantCone.Value; r.DistantFrom = DistantConeFrom; }
            r.Material = new Material(Color.White) { Name = kind.ToString() };
            r.CastShadow = true;
        });

        var debris = Child(root, DebrisName, new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity);
        switch (kind)
        {
            case ObstacleKind.Crate:
                for (int i = 0; i < 6; i++) Piece(debris, PickupMeshes.Plank.Value, new Vector3((i % 3 - 1) * 0.4f, (i / 3 - 0.5f) * 0.6f, 0f));
                break;
            case ObstacleKind.Cone:
                Piece(debris, PickupMeshes.Cone.Value, new Vector3(0f, -0.5f, 0f));
                break;
            case ObstacleKind.SandDrift or ObstacleKind.SnowBank:
                var clump = kind == ObstacleKind.SandDrift ? PickupMeshes.SandClump.Value : PickupMeshes.SnowClump.Value;
                for (int i = 0; i < 8; i++) Piece(debris, clump, new Vector3((i % 4 - 1.5f) * 0.6f, (i / 4) * 0.25f - 0.2f, (i % 2 - 0.5f) * 0.5f));
                break;
            default:
                for (int i = 0; i < 3; i++) Piece(debris, PickupMeshes.BarrierPiece.Value, new Vector3((i - 1) * 0.85f, 0.25f, 0f));
                break;
        }
        debris.AddComponent<Debris>(d => d.speed = kind switch { ObstacleKind.Cone => 11f, ObstacleKind.SandDrift or ObstacleKind.SnowBank => 5f, _ => 8f });
        debris.SetActive(false);

        root.AddComponent<DestroyableObstacle>(o =>
        {
            o.speedDrop = SpeedDropOf(kind);
            o.OnVehicleTouch.AddListener(() =>
            {
                intact.SetActive(false);
                debris.SetActive(true);
            });
        });
        return root;
    }

    private static void Piece(GameObject debris, Mesh mesh, Vector3 at)
    {
        var p = Child(debris, "Piece", at, Quaternion.Identity);
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(Color.White) { Name = "Debris" }; });
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go;
    }
}
