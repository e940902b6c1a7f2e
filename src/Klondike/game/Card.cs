using System.Numerics;
using Klondike.Platform.Drawing;
using Klondike.Platform.Scenes;
using Klondike.Platform.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>One playing card: its game facts joined with its scene object.</summary>
    public sealed class Card
    {
        public int suit;
        public int color;
        public bool isOpen;
        public int number;
        public SceneObject? prefab;
        public Vector3 normalPosition;
        public int normalSortingOrder;
        public string normalSpriteName = string.Empty;
        public Sprite? spriteOpened;
        public Sprite? spriteClosed;

        /// <summary>The motion currently driving the card by itself, if one is recorded.</summary>
        public FrameTask? corotine;

        /// <summary>The turn the card is in, if any; a later turn replaces an earlier one.</summary>
        internal CardTurn? turn;

        private SceneObject? rendererOwner;
        private SpriteRenderer? renderer;

        public Card(int suit, int number, int color, SceneObject? prefab, Sprite? spriteOpened, Sprite? spriteClosed)
        {
            this.suit = suit;
            this.number = number;
            this.color = color;
            this.prefab = prefab;
            this.spriteOpened = spriteOpened;
            this.spriteClosed = spriteClosed;
            Close();
        }

        /// <summary>The sprite renderer of the card's scene object, if it has one.</summary>
        public SpriteRenderer? Renderer
        {
            get
            {
                if (rendererOwner != prefab)
                {
                    rendererOwner = prefab;
                    renderer = prefab?.GetComponent<SpriteRenderer>();
                }

                return renderer;
            }
        }

        /// <summary>The face the card rests with once any turn it is in has ended: true for face up.</summary>
        public bool RestsOpen => turn?.Opening ?? isOpen;

        /// <summary>
        /// The order the card is drawn with at rest: one lifted into the hand or flying to a pile draws
        /// above every resting card until it lands, and lands with its normal order.
        /// </summary>
        public int RestingSortingOrder
        {
            get
            {
                int order = Renderer?.SortingOrder ?? normalSortingOrder;
                return order >= LiftedSortingOrder ? normalSortingOrder : order;
            }
        }

        /// <summary>The card's collider, if it has a scene object.</summary>
        public BoxCollider2D? Collider => prefab?.GetComponent<BoxCollider2D>();

        public void Open()
        {
            isOpen = true;
            if (spriteOpened != null && Renderer != null)
            {
                Renderer.Sprite = spriteOpened;
            }
        }

        public void Close()
        {
            isOpen = false;
            if (spriteClosed != null && Renderer != null)
            {
                Renderer.Sprite = spriteClosed;
            }
        }

        public override string ToString() => normalSpriteName.Length > 0 ? normalSpriteName : $"{(SUITS)suit} {number}";
    }
}
