using Klondike.Game.Art;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>
    /// A card as the table shows it: a card of the model by its value, with its scene object, sprites,
    /// motions and the face it shows now (the model's face is the one it rests with). The card's
    /// identity is its value; its face sprite is found from it. Where it rests, its pile and index say.
    /// </summary>
    public sealed class Card
    {
        public SceneObject? prefab;
        public Sprite? spriteOpened;
        public Sprite? spriteClosed;

        /// <summary>The motion currently driving the card by itself, if one is recorded.</summary>
        public FrameTask? corotine;

        /// <summary>The turn the card is in, if any; a later turn replaces an earlier one.</summary>
        internal CardTurn? turn;

        private SceneObject? rendererOwner;
        private SpriteRenderer? renderer;

        public Card(PlayingCard value, SceneObject? prefab, Sprite? spriteOpened, Sprite? spriteClosed)
        {
            Value = value;
            this.prefab = prefab;
            this.spriteOpened = spriteOpened;
            this.spriteClosed = spriteClosed;
            Close();
        }

        public PlayingCard Value { get; }

        /// <summary>A <see cref="SUITS"/> value.</summary>
        public int suit => (int)Value.Suit;

        /// <summary>A <see cref="COLORS"/> value, from the suit.</summary>
        public int color => (int)Value.Color;

        /// <summary>0 for the ace up to 12 for the king.</summary>
        public int number => Value.Number;

        /// <summary>The card shows its face.</summary>
        public bool isOpen { get; private set; }

        /// <summary>The name of the card's face sprite, and of the card in the saved game.</summary>
        public string normalSpriteName => CardArt.FaceName(Value);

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

        public override string ToString() => normalSpriteName;
    }
}
