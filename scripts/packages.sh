# shellcheck shell=bash disable=SC2034
# Sourced by play.sh and test.sh: the Debian packages the game and its tests need, and how they are installed.

# Raylib's native library loads these at run time (dlopen), so ldd does not list them: X11 and its extensions
# for GLFW, Mesa's software OpenGL for drawing (any OpenGL driver will do), ALSA for sound (it runs silent without a card).
# xdg-utils gives xdg-open, which opens web links in the browser and the pictures folder in the file browser.
RUNTIME_PACKAGES=(
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1
  libasound2
  xdg-utils
)
# A virtual X screen, for a machine without a display.
VIRTUAL_SCREEN_PACKAGES=(xvfb xauth)
# xdotool sends the window tests real clicks from outside the process; xclip reads the clipboard from outside.
# The backend tests start throw-away PostgreSQL clusters of their own (initdb into a temporary folder, a free
# loopback port) with the programs of Debian's server package; they use none of the package's own clusters.
TEST_PACKAGES=("${RUNTIME_PACKAGES[@]}" "${VIRTUAL_SCREEN_PACKAGES[@]}" xdotool xclip postgresql)

require_dotnet() {
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "tessera: the .NET 10 SDK is needed and dotnet is not on PATH: https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
  exit 1
}

# Installs those of the given packages that are missing: as root, or through sudo.
install_packages() {
  local missing=() package
  for package in "$@"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
  done
  [ "${#missing[@]}" -eq 0 ] && return 0
  local root=()
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null 2>&1; then
      echo "tessera: these Debian packages are missing: ${missing[*]}" >&2
      echo "tessera: installing them needs root, and sudo is not installed: run this as root once, or have an administrator run" >&2
      echo "  apt-get install ${missing[*]}" >&2
      exit 1
    fi
    root=(sudo)
  fi
  echo "tessera: installing ${missing[*]}" >&2
  "${root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -q
  "${root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${missing[@]}"
}
