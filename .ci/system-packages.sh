# Sourced by ./play and ./test: installs the Debian packages the window needs when they are missing.
# Raylib loads GL, X11 and ALSA at run time, so a missing library only shows up when the window opens.

# fonts-ldco: the Hebrew handwriting face; xdg-utils: xdg-open, which opens links and the policy pages.
LT_PACKAGES="libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 libasound2 fonts-dejavu-core fonts-ldco xdg-utils"

lt_installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'
}

# Newer Debian renamed the ALSA library to libasound2t64; either name satisfies the need.
lt_package_name() {
  if [ "$1" = libasound2 ] && ! lt_installed libasound2 && apt-cache show libasound2t64 >/dev/null 2>&1; then
    echo libasound2t64
  else
    echo "$1"
  fi
}

# lt_ensure_packages [extra packages...]
lt_ensure_packages() {
  if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "Not a Debian system: make sure these are installed: $LT_PACKAGES $*" >&2
    return 0
  fi
  local missing="" p name
  for p in $LT_PACKAGES "$@"; do
    if [ "$p" = libasound2 ] && { lt_installed libasound2 || lt_installed libasound2t64; }; then continue; fi
    lt_installed "$p" || missing="$missing $(lt_package_name "$p")"
  done
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" -ne 0 ]; then
    echo "Missing system packages. Run this once, then try again:" >&2
    echo "  sudo apt-get install -y$missing" >&2
    return 1
  fi
  echo "Installing:$missing"
  # Only refresh the package lists when apt does not know one of the packages.
  for name in $missing; do
    if ! apt-cache show "$name" >/dev/null 2>&1; then apt-get update -qq; break; fi
  done
  # shellcheck disable=SC2086
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing
}

lt_require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK (10.0) is needed: https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
    return 1
  fi
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
